namespace Quadfall.Platform;

/// <summary>A sound by name (its file is assets/sounds/name.wav) and its length in seconds.</summary>
public sealed class AudioClip
{
    public readonly string name;
    public readonly float length;

    public AudioClip(string name, float length)
    {
        this.name = name;
        this.length = length;
    }

    public static AudioClip Load(string name) => new(name, Assets.ClipLength(name));

    public override string ToString() => name;
}
