namespace Quadfall.Platform;

/// <summary>One request to start a sound, as the recording device saw it.</summary>
public readonly record struct SoundRequest(string Clip, float Volume, bool Loop, float Time, int Handle);
