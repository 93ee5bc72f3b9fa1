/*
 * Static helpers look up their singleton on each call instead of caching it, and turn a sound key
 * into a clip through Vars.soundSource just before playing.
 */
using Quadfall.Audio;
using Quadfall.Platform;
using Quadfall.Screens;
using Quadfall.Services;
using Quadfall.State;

namespace Quadfall.Core;

// The services and sound the play field uses: adverts and game services, sound effects and music.
public abstract partial class PlayFieldController
{
    /// <summary>
    /// May be null, so callers reach it through "ads?." and go on without adverts.
    /// </summary>
    protected static AdMobManager ads => Singleton<AdMobManager>.Instance;

    protected static void playSnd(string key, float volume)
    {
        var player = Singleton<AudioManager>.Instance;
        // With no player or sound source the effect is skipped silently, so moves still work.
        if (player == null || Vars.soundSource == null) return;
        player.Play(Vars.soundSource.getSnd(key), volume);
    }

    protected static void playMusic(string key, float volume)
    {
        var player = Singleton<AudioManager>.Instance;
        if (player == null || Vars.soundSource == null) return;
        player.PlayMusic(Vars.soundSource.getSnd(key), volume);
    }

    /// <summary>
    /// Needs only the player, not the sound source, because no key is looked up.
    /// </summary>
    protected static void pauseMusic() => Singleton<AudioManager>.Instance?.PauseMusic();

    protected static void unpauseMusic() => Singleton<AudioManager>.Instance?.UnpauseMusic();

    protected static void stopMusic() => Singleton<AudioManager>.Instance?.StopMusic();
}
