/*
 * Checks that the volume reaching the device is the game's own volume times the static music or
 * effects volume.
 */
using Quadfall.Platform;

namespace Quadfall.Tests.platform;

public class SoundMixerTests : IDisposable
{
    public void Dispose()
    {
        // Both volumes are static, so a value left behind would scale the sounds of whichever test
        // runs next.
        SoundMixer.musicVolume = 1f;
        SoundMixer.effectsVolume = 1f;
    }

    [Fact]
    public void Music_and_effects_follow_their_own_volume_also_while_playing()
    {
        var device = new RecordingSoundOutput();
        var mixer = new SoundMixer(device);
        SoundMixer.musicVolume = 0.5f;
        SoundMixer.effectsVolume = 0.2f;
        int music = mixer.Play("snd_bgm_arcade", 0.8f, true);
        int click = mixer.Play("snd_rot", 0.5f, false);
        // The track gets 0.8 x 0.5 = 0.4 and the click 0.5 x 0.2 = 0.1.
        Assert.Equal(0.4f, device.Volumes[music], 4);
        Assert.Equal(0.1f, device.Volumes[click], 4);

        SoundMixer.musicVolume = 0f;        // reaches the track already playing
        Assert.Equal(0f, device.Volumes[music]);
        mixer.SetVolume(music, 1f);         // the game's own fades still scale
        Assert.Equal(0f, device.Volumes[music]);
        SoundMixer.musicVolume = 1f;
        Assert.Equal(1f, device.Volumes[music]);
        Assert.Equal(0.1f, device.Volumes[click], 4);
    }
}
