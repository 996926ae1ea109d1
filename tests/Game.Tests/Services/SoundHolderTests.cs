/*
 * Checks that one ITSoundManager survives scene changes while the copies that later scenes bring
 * destroy themselves, and that its sources hold usable clips. The survivor is reached through
 * Instance, and a copy is marked for destruction at once but removed only when the frame is
 * stepped.
 */
using Haulroad.Engine;
using Haulroad.Game.Content.Sounds;
using Haulroad.Game.Menus;
using Xunit;

namespace Haulroad.Game.Tests.Services;

public sealed class SoundHolderTests : ServicesTest
{
    [Fact]
    public void The_first_sound_holder_serves_later_scenes_and_their_copies_remove_themselves()
    {
        StartGame();
        var first = ITSoundManager.Instance!;
        first.ITGameBGMusic!.Play();
        Steps(10);
        var playedFor = first.ITGameBGMusic.PlaybackTime;

        SceneManager.LoadScene("Second");
        Steps(1);

        Assert.Same(first, ITSoundManager.Instance);
        Assert.Single(Runtime.Roots, r => r.GetComponent<ITSoundManager>() is not null);
        Assert.True(first.ITGameBGMusic.IsPlaying);
        // A play count still at 1, with a playback time that has grown, shows that the music ran
        // on and was not restarted.
        Assert.Equal(1, first.ITGameBGMusic.PlayCount);
        Assert.True(first.ITGameBGMusic.PlaybackTime > playedFor);
    }

    [Fact]
    public void A_copy_lives_until_the_end_of_the_frame_it_was_made_in()
    {
        StartGame();
        var copy = new GameObject("Copy").AddComponent<ITSoundManager>();
        Assert.True(copy.GameObject.IsDestroyPending);
        Assert.NotSame(copy, ITSoundManager.Instance);
        Assert.False(copy.IsDestroyed);
        Steps(1);
        Assert.True(copy.IsDestroyed);
    }

    [Fact]
    public void The_nine_sources_hold_their_synthesised_clips()
    {
        StartGame();
        var s = ITSoundManager.Instance!;
        // The order matters, because the loop flags below are matched by position.
        AudioSource?[] sources = [s.ITGameBGMusic, s.ITButtonClickSound, s.ITLevelCompleteSound, s.ITLevelFailSound, s.ITCoinRewarded, s.ITFirewaroksSound, s.ITCheckPointSound, s.ITTruckHornSound, s.ITForkLifterSound];
        Assert.All(sources, src =>
        {
            Assert.NotNull(src?.Clip);
            Assert.True(src.Clip.Length > 0.03f);
            // One sample above 0.1 rules out a silent clip; the next check keeps every sample
            // within full scale.
            Assert.Contains(src.Clip.Samples, v => MathF.Abs(v) > 0.1f);
            Assert.All(src.Clip.Samples, v => Assert.InRange(v, -1f, 1f));
        });

        // Held sounds loop; one-shots do not.
        Assert.Equal([true, false, false, false, false, true, false, true, true], sources.Select(src => src!.Loop));
        Assert.Equal(8f, GameSounds.BackgroundMusic.Length, 0.01f);
    }
}
