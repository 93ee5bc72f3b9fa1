using Quadfall.Platform;

namespace Quadfall.Replays;

/// <summary>The title's REPLAYS button: the click sound, then the list of replays.</summary>
public sealed class ReplaysLink : Behaviour
{
    public void open()
    {
        var player = Quadfall.Screens.Singleton<Quadfall.Audio.AudioManager>.Instance;
        if (player != null && Quadfall.State.Vars.soundSource != null) player.Play(Quadfall.State.Vars.soundSource.getSnd("snd_rot"), 0.5f);
        SceneManager.LoadScene("Replays");
    }
}
