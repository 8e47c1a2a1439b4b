/*
 * Checks which sounds the service lets out, at what volume, and which moments of a run set them
 * off. Some tests build the service alone on a temporary data folder; the others run a whole game
 * through the harness. Sounds are observed in two ways: a recorder set as the service's output
 * lists them in order, and the service's own play count works with no output at all. Tests that
 * compare a list attach or clear the recorder just before the act, because whatever sounded
 * earlier would end up in the same list.
 */
using Kestrune.Game.Objects;
using Kestrune.Platform;
using Kestrune.Platform.Audio;
using Kestrune.Platform.Storage;
using Kestrune.Tests.Enemies;
using Kestrune.Tests.Objects;
using Kestrune.Tests.Support;
using static Kestrune.Game.Objects.DungenObjScript;

namespace Kestrune.Tests.Presentation;

public class SoundTests
{
    /// <summary>Hears what the service lets through, in order.</summary>
    private sealed class Recorder : ISoundOutput
    {
        public readonly List<(SoundId Sound, float Volume)> Heard = [];
        public void Play(SoundId sound, float volume) => Heard.Add((sound, volume));
    }

    [Theory]
    [InlineData(0.5f, 50)]
    [InlineData(0.333f, 33)]
    [InlineData(-0.5f, 0)]
    [InlineData(1.7f, 100)]
    [InlineData(float.NaN, 0)]
    public void Volume_is_kept_in_whole_percent_within_0_and_100_and_survives_a_restart(float set, int stored)
    {
        using var d = new TempDataFolder();
        // Nothing is saved or disposed between the two services, so the setter alone has to bring
        // the value to the folder for the second one to find it.
        var sound = new SoundService(new KeyValueStore(d.Folder)) { Volume = set };
        Assert.Equal(stored, sound.VolumePercent);
        var again = new SoundService(new KeyValueStore(d.Folder));
        Assert.Equal(stored, again.VolumePercent);
        // The fraction read back is the rounded one: 0.333 is stored as 33 and returns as 0.33.
        // NaN counts as 0, not as the default.
        Assert.Equal(stored / 100f, again.Volume);
    }

    [Fact]
    public void A_first_start_plays_at_the_default_volume_unmuted_and_a_stored_value_out_of_range_is_brought_in()
    {
        using var d = new TempDataFolder();
        var fresh = new SoundService(new KeyValueStore(d.Folder));
        Assert.Equal((SoundService.DefaultVolume, false), (fresh.VolumePercent, fresh.Muted));
        // Written straight to the store, past the setter's limits, so the 100 below shows that
        // loading limits the value too.
        new KeyValueStore(d.Folder).SetInt(SoundService.VolumeKey, 250);
        Assert.Equal(100, new SoundService(new KeyValueStore(d.Folder)).VolumePercent);
    }

    [Fact]
    public void The_M_key_mutes_and_unmutes_in_any_scene_and_the_choice_is_kept()
    {
        using var h = new GameHarness(toTheRun: false);
        var recorder = new Recorder();
        h.Engine.Sound.Output = recorder;
        h.Host.PressKey(Key.M);
        // The key takes effect in a frame, so one has to run before the state is read.
        h.Host.Frame();
        Assert.True(h.Engine.Sound.Muted);
        // A second service on the same folder sees the choice while the game is still running, so
        // it is written at once and not on exit.
        Assert.True(new SoundService(new KeyValueStore(h.Data.Folder)).Muted);
        h.Engine.Sound.Play(SoundId.Coin);
        Assert.Empty(recorder.Heard);

        h.Host.PressKey(Key.M);
        h.Host.Frame();
        Assert.False(h.Engine.Sound.Muted);
        Assert.False(new SoundService(new KeyValueStore(h.Data.Folder)).Muted);
        h.Engine.Sound.Play(SoundId.Coin);
        // Two coins were played but one is heard: the sound asked for while muted is dropped, not
        // held back until unmuting.
        Assert.Equal([(SoundId.Coin, SoundService.DefaultVolume / 100f)], recorder.Heard);
    }

    [Theory]
    [InlineData(false, 40, true)]
    [InlineData(true, 40, false)]
    [InlineData(false, 0, false)]
    public void A_sound_is_heard_only_unmuted_above_volume_0_at_the_players_volume(bool muted, int volume, bool heard)
    {
        using var d = new TempDataFolder();
        var recorder = new Recorder();
        var sound = new SoundService(new KeyValueStore(d.Folder)) { Output = recorder, Muted = muted, VolumePercent = volume };
        sound.Play(SoundId.Explosion);
        // The play count follows the same rule as the output. At volume 40 the sound goes out at
        // 0.4 and counts once; muted, or at volume 0, it neither goes out nor counts.
        Assert.Equal(heard ? [(SoundId.Explosion, volume / 100f)] : [], recorder.Heard);
        Assert.Equal(heard ? 1 : 0, sound.PlayCount(SoundId.Explosion));
    }

    [Fact]
    public void Without_an_output_the_game_is_silent_and_nothing_fails()
    {
        using var h = new GameHarness().UntilControl();
        // The harness attaches no output itself, and the test rests on that. The count of exactly
        // 1 below also needs the run's opening to make no tap sound.
        Assert.Null(h.Engine.Sound.Output);
        var floor = h.Place<DungenObjScript>(E_DO_TYPE.BASE, Arena.Floor, 0, 0);
        h.TapThrough(floor);
        // What a player would have heard, had there been a device.
        Assert.Equal(1, h.Engine.Sound.PlayCount(SoundId.Tap));
    }

    [Fact]
    public void Every_sound_has_its_own_file()
    {
        var names = Enum.GetValues<SoundId>().Select(SoundService.FileName).ToList();
        // Two ids that share a file name make the distinct list shorter. A new sound id therefore
        // needs both a name of its own and a file under assets/sounds.
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.Contains("level_clear.wav", names);
        foreach (var name in names)
            Assert.True(File.Exists(Path.Combine(RepoRoot(), "assets", "sounds", name)), $"assets/sounds/{name} is missing");
    }

    private static string RepoRoot()
    {
        // Climbs from the test binaries' folder, so the result does not depend on the working
        // directory. At the top of the drive the parent is null, which ends the loop and leads to
        // the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kestrune.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("the repository's root (Kestrune.sln) is not above the tests");
    }

    /// <summary>
    /// The text of each row selects the case in the test that uses it, so the two must match letter
    /// for letter; a row without a case would do nothing and hear nothing. The ids stand in the
    /// order they are heard, and that order is compared too.
    /// </summary>
    public static TheoryData<string, SoundId[]> Moments() => new()
    {
        { "a floor tile is tapped", [SoundId.Tap] },
        { "an enemy is killed and strikes back", [SoundId.Kill, SoundId.Hurt, SoundId.Coin] },
        { "a slime takes the blow and stays", [SoundId.Hit, SoundId.Hurt] },
        { "a thief dodges", [SoundId.Miss, SoundId.Hurt] },
        { "a coin pile is picked up", [SoundId.Tap, SoundId.Coin] },
        { "a healing potion is drunk", [SoundId.Tap, SoundId.Heal] },
        { "an arrow is loosed", [SoundId.Arrow] },
        { "an object is locked", [SoundId.Lock] },
        { "the demon general falls", [SoundId.Explosion, SoundId.Hurt, SoundId.Coin] },
        { "the last health is lost", [SoundId.Kill, SoundId.Hurt, SoundId.GameOver] },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void Each_moment_of_a_run_is_heard(string moment, SoundId[] expected)
    {
        using var h = Arena.Open();
        // Lets the arena's opening play out before the recorder is attached, which keeps its
        // sounds out of the comparison.
        h.Host.Run(1.2f);
        var recorder = new Recorder();
        h.Engine.Sound.Output = recorder;
        var game = h.Game;
        switch (moment)
        {
            case "a floor tile is tapped":
                h.TapThrough(h.At(0, 0));
                break;
            case "an enemy is killed and strikes back":
                h.TapThrough(h.Enemy<DO_EnemyScipt>("哥布林士兵", 1, 1, hp: 2));
                break;
            case "a slime takes the blow and stays":
                h.TapThrough(h.Enemy<DP_Enemy_DivisionSlim>("分裂史莱姆", 1, 1, hp: 2));
                break;
            case "a thief dodges":
                var thief = h.Enemy<DO_Ememy_Thief>("盗贼", 1, 1, hp: 2);
                // The dodge hangs on a random roll, so the roll is fixed. This comes after the
                // thief is made and right before the tap, so that making the thief cannot use it
                // up.
                DodgeAndSlimeTests.NextRoll(h, 1);
                h.TapThrough(thief);
                break;
            case "a coin pile is picked up":
                h.TapThrough(h.Place<DO_Coin>(E_DO_TYPE.TREASURE, "金币", 0, 0));
                break;
            case "a healing potion is drunk":
                game.player.HP = 5;
                // HP was set through the property the game itself uses, and a sound set off by
                // that would head the list. Clearing leaves just what the tap causes.
                recorder.Heard.Clear();
                h.TapThrough(h.Place<DB_PotionScipt>(E_DO_TYPE.HEAL, "治疗药水", 0, 0));
                break;
            case "an arrow is loosed":
                // The effect is made directly, without a tap, so the expected list has no tap
                // sound: the arrow's sound comes from creating the effect. The lock case works the
                // same way.
                game.effectManager.CreateArrowAttackEffect(h.At(0, 0).Position);
                break;
            case "an object is locked":
                game.effectManager.CreateLockEffect(h.At(0, 0).Position);
                break;
            case "the demon general falls":
                h.TapThrough(h.Enemy<DO_Enemy_DemonGeneral>("恶魔将军", 1, 1, hp: 2));
                break;
            case "the last health is lost":
                // Low enough for the enemy's blow to end the run. The kill still sounds first, and
                // the game over takes the place of the coin heard after an ordinary kill.
                game.player.HP = 2;
                recorder.Heard.Clear();
                h.TapThrough(h.Enemy<DO_EnemyScipt>("哥布林士兵", 1, 1, hp: 3));
                break;
        }
        Assert.Equal(expected, recorder.Heard.Select(s => s.Sound).ToArray());
    }

    [Fact]
    public void A_button_clicks_and_a_cleared_floor_chimes_once_as_the_next_one_grows()
    {
        using var h = Arena.Open();
        var sound = h.Engine.Sound;
        h.Host.Click(h.Engine.World.Find("ExitButton")!.Position);
        h.Host.Frame();
        Assert.Equal(1, sound.PlayCount(SoundId.Button));
        // The click opened a panel; it has to be gone before the board is tapped.
        h.Game.uIManager.CloseTopPanel();

        var round = h.Game.Round;
        // One short of what the floor needs, so the single tap below completes it. The zero
        // asserted next shows that moving the counter makes no chime by itself.
        h.Game.NowRoundClickNum = h.Game.nextRoundNeedNum - 1;
        Assert.Equal(0, sound.PlayCount(SoundId.LevelClear));
        h.TapThrough(h.At(0, 0));
        Assert.True(h.Host.RunUntil(() => h.Game.Round == round + 1, 5), "the next floor came");
        Assert.Equal(1, sound.PlayCount(SoundId.LevelClear));
    }
}
