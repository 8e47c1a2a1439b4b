/*
 * Exercises the visual effects of a run: icon pulses, floating texts, flying parts, markers, timed
 * objects and screen shake. Each test brings a fresh harness to player control, starts effects
 * mostly through the game's effect manager, and steps frames while watching scale, position,
 * opacity or destruction. Effects are counted by their shared tag, usually against a number taken
 * beforehand, because the run may already have some on screen. Durations are measured in game
 * time, so they depend on the frames stepped and not on the speed of the machine.
 */
using System.Numerics;
using Kestrune.Game.Objects;
using Kestrune.Game.Presentation;
using Kestrune.Platform;
using Kestrune.Tests.Support;

namespace Kestrune.Tests.Presentation;

public class EffectTests
{
    private static int Named(GameHarness h, string name) => h.Engine.World.Roots.Count(r => r.Name == name && !r.IsDestroyed);

    /// <summary>
    /// Counts tagged objects wherever they are in the world; callers compare it with an earlier
    /// count or, after a game over, with zero.
    /// </summary>
    private static int Effects(GameHarness h) => h.Engine.World.FindAllWithTag(EffectManager.EffectTag).Count;

    /// <summary>Runs frames until the object is gone; the game time it lived, or null if it outlived the limit.</summary>
    private static double? LifeOf(GameHarness h, GameObject go, float limit = 10)
    {
        // The clock starts at this call, not when the object was created, so frames the caller ran
        // before are left out of the result.
        var start = h.Engine.Time.Now;
        return h.Host.RunUntil(() => go.IsDestroyed, limit) ? h.Engine.Time.Now - start : null;
    }

    [Fact]
    public void Two_coin_pickups_in_one_frame_start_one_pulse_and_the_icon_ends_at_its_base_scale()
    {
        using var h = new GameHarness().UntilControl();
        var fx = h.Game.effectManager;
        var icon = fx.coinImage.GameObject;
        // Pulses run as engine routines, so the routine count shows whether a request started one.
        var routines = h.Engine.Routines.Count;
        h.Game.CollectCoin(1, false, Vector2.Zero);
        h.Game.CollectCoin(1, false, Vector2.Zero);
        // Two pickups add one routine: the second finds the pulse still running, which the false
        // finish flag shows.
        Assert.Equal(routines + 1, h.Engine.Routines.Count);
        Assert.False(fx.coinCorFinsh);

        // The top of the pulse comes after about half a second, the rest after another half.
        h.Host.Run(0.5f);
        Assert.Equal(1.5f, icon.LocalScale.X, 0.05f);
        // Brings the total to 1.05 seconds, just past the one-second pulse, so the scale must be
        // back at exactly one.
        h.Host.Run(0.55f);
        Assert.True(fx.coinCorFinsh);
        Assert.Equal(Vector2.One, icon.LocalScale);
    }

    [Fact]
    public void A_pulse_asked_for_while_the_icon_shrinks_is_ignored()
    {
        using var h = new GameHarness().UntilControl();
        var fx = h.Game.effectManager;
        var icon = fx.armorImage.GameObject;
        h.Host.Run(1.2f); // let the pulses of the run's start end
        fx.PlayButtomUIChangeAnimation(EffectManager.E_ButtomUIAnimType.armor);
        // Past the top at about half a second and before the end at about one, so the icon is on
        // its way down.
        h.Host.Run(0.7f);
        var shrinking = icon.LocalScale.X;
        // The bounds leave out both the base scale of 1 and the peak of 1.5, proving that the
        // pulse really is midway.
        Assert.InRange(shrinking, 1.01f, 1.49f);
        var routines = h.Engine.Routines.Count;
        fx.PlayButtomUIChangeAnimation(EffectManager.E_ButtomUIAnimType.armor);
        // An unchanged count means that the second request started no routine of its own; the
        // smaller scale after the next frame shows that the running pulse was not turned back to
        // growing either.
        Assert.Equal(routines, h.Engine.Routines.Count);
        h.Host.Frame();
        Assert.True(icon.LocalScale.X < shrinking, "the icon keeps shrinking");
        Assert.True(h.Host.RunUntil(() => fx.armorCorFinsh, 1));
        Assert.Equal(Vector2.One, icon.LocalScale);
    }

    [Theory]
    [InlineData(EffectManager.E_ButtomUIAnimType.coin, "CoinIcon")]
    [InlineData(EffectManager.E_ButtomUIAnimType.hp, "HpIcon")]
    [InlineData(EffectManager.E_ButtomUIAnimType.armor, "ArmorIcon")]
    [InlineData(EffectManager.E_ButtomUIAnimType.crystalCor, "CrystalIcon")]
    public void Each_pulse_grows_its_own_icon(EffectManager.E_ButtomUIAnimType type, string iconName)
    {
        using var h = new GameHarness().UntilControl();
        h.Host.Run(1.2f); // let the pulses of the run's start end
        var fx = h.Game.effectManager;
        GameObject[] icons = [fx.coinImage.GameObject, fx.hpImage.GameObject, fx.armorImage.GameObject, fx.crystalImage.GameObject];
        fx.PlayButtomUIChangeAnimation(type);
        // Still in the growing half, where the pulsing icon has passed 1.1.
        h.Host.Run(0.3f);
        // Compares two truths for each icon, so it fails both when the named icon stays small and
        // when another one grows.
        Assert.All(icons, i => Assert.Equal(i.Name == iconName, i.LocalScale.X > 1.1f));
    }

    [Theory]
    [InlineData("", "先攻!")]
    [InlineData("反击!", "反击!")]
    public void An_attack_text_floats_one_unit_above_with_the_given_text_or_the_templates_own(string text, string shown)
    {
        using var h = new GameHarness().UntilControl();
        h.Game.effectManager.CreateAttackText(new Vector2(1, 2), text);
        // Takes the last root of that name, in case the run already holds an earlier text.
        var go = h.Engine.World.Roots.Last(r => r.Name == "firstAttackEffect");
        Assert.Equal(new Vector2(1, 3), go.LocalPosition);
        Assert.Equal(shown, go.GetComponent<TextMesh>()!.Text);
    }

    [Fact]
    public void A_miss_floats_above_the_object_in_the_effect_layer_and_fades_away()
    {
        using var h = new GameHarness().UntilControl();
        h.Game.effectManager.CreateMissText(new Vector2(0.5f, -1));
        var go = h.Engine.World.Roots.Last(r => r.Name == "MissText");
        var text = go.GetComponent<TextMesh>()!;
        Assert.Equal("miss", text.Text);
        // Read before any frame runs, because the text starts rising afterwards: -1 plus one unit
        // gives 0.
        Assert.Equal(new Vector2(0.5f, 0), go.LocalPosition);
        Assert.Equal(DrawLayer.Effect, text.Layer);
        h.Host.Frame();
        Assert.Equal(TextMeshOrder.Order, text.Order);
        Assert.True(go.LocalPosition.Y > 0, "it rises");
        // A text that outlives the limit gives null, which becomes 99 and falls outside the range,
        // so it fails as an ordinary assertion.
        Assert.InRange(LifeOf(h, go) ?? 99, 0.5, 1.5);
    }

    [Fact]
    public void A_purification_makes_three_objects_and_removes_them_in_order()
    {
        using var h = new GameHarness().UntilControl();
        var fx = h.Game.effectManager;
        var before = Effects(h);
        var flying = fx.CreatePurifyEffect(new Vector2(-1.8f, 0), new Vector2(1.8f, 0));
        // The three are the flying part, the marker it aims for and the burst at the destination.
        Assert.Equal(before + 3, Effects(h));
        var marker = h.Engine.World.Roots.Last(r => r.Name == EffectTemplates.TargetMarkerName);
        var burst = h.Engine.World.Roots.Last(r => r.Name == "PurifyEffect2");
        Assert.Equal(new Vector2(1.8f, 0), marker.Position);
        Assert.Equal(new Vector2(1.8f, 0), burst.Position);
        // The flying part steers by the marker object itself, so the marker has to exist until the
        // arrival.
        Assert.Same(marker, flying.GetComponent<ParticleMoveScript>()!.target);

        // The marker's removal is the sign of arrival, and the time taken next is the base for the
        // 0.3 seconds that the flying part remains.
        Assert.True(h.Host.RunUntil(() => marker.IsDestroyed, 3), "the flying part reaches the marker");
        var reached = h.Engine.Time.Now;
        var move = flying.GetComponent<ParticleMoveScript>()!;
        Assert.True(move.Stopped);
        Assert.Equal(new Vector2(1.8f, 0), flying.Position);
        // On arrival the particles stop being emitted, but the object stays a little longer before
        // it is removed.
        Assert.False(move.particle!.IsEmitting);
        Assert.False(flying.IsDestroyed);
        Assert.True(h.Host.RunUntil(() => flying.IsDestroyed, 1));
        Assert.Equal(0.3, h.Engine.Time.Now - reached, 0.02);
        Assert.True(burst.IsDestroyed, "the burst removed itself on its own");
        Assert.Equal(before, Effects(h));
    }

    [Fact]
    public void A_thrown_skill_ends_on_its_marker_at_once()
    {
        using var h = new GameHarness().UntilControl();
        var fx = h.Game.effectManager;
        var knife = fx.CreatePlayerAssasssinSkillEffect(new Vector2(0, -3), new Vector2(0, 1));
        // Picked up before the flight, while the knife still exists.
        var marker = knife.GetComponent<EffectMoveScript>()!.target!;
        h.Host.Frame();
        Assert.Equal(90, knife.Rotation, 0.01f); // turned to point straight up at its target
        Assert.True(h.Host.RunUntil(() => knife.IsDestroyed, 2));
        // No frame runs after the knife is found destroyed, so the marker must be gone by that
        // same moment.
        Assert.True(marker.IsDestroyed);
    }

    [Theory]
    [InlineData(TimerEffect.TimerType.Destory, 1.0)]
    [InlineData(TimerEffect.TimerType.DestoryOnFade_TextMesh, 0.5)]
    [InlineData(TimerEffect.TimerType.DestoryOnFade_SpriteRenderer, 0.5)]
    public void A_timer_effect_with_the_defaults_lives_as_long_as_its_type_says(TimerEffect.TimerType type, double life)
    {
        using var h = new GameHarness().UntilControl();
        var go = new GameObject("timed");
        // The object carries both a sprite and a text, so each fading type finds the component it
        // fades.
        go.AddComponent(new SpriteRenderer { Sprite = "fx_spark" });
        go.AddComponent(new TextMesh { Text = "x" });
        go.AddComponent(new TimerEffect { e_TimerType = type });
        h.Engine.World.Add(go);
        Assert.Equal(life, LifeOf(h, go) ?? 99, 0.05);
    }

    /// <summary>
    /// The expected count is the frame rate times the seconds, for example 144 × 2 = 288. A frame
    /// length such as 1/60 is not exact in floating point, so a plain running sum could end one
    /// frame early or late.
    /// </summary>
    [Theory]
    // frames a second, seconds to live, frames it lives after its first one
    [InlineData(60, 1f, 60)]
    [InlineData(60, 0.5f, 30)]
    [InlineData(30, 1f, 30)]
    [InlineData(120, 1f, 120)]
    [InlineData(144, 2f, 288)]
    public void A_timer_effect_goes_after_its_time_in_whole_frames_without_a_frame_lost_to_rounding(int fps, float seconds, int frames)
    {
        using var h = new GameHarness(frameSeconds: 1f / fps).UntilControl();
        var go = new GameObject("timed");
        go.AddComponent(new TimerEffect { e_TimerType = TimerEffect.TimerType.Destory, destoryTime = seconds });
        h.Engine.World.Add(go);
        h.Host.Frame(); // its first frame starts the wait
        var lived = 0;
        // The cap keeps an effect that never ends from hanging the test: the loop then stops with
        // lived at frames + 6, which fails the comparison.
        while (!go.IsDestroyed && lived <= frames + 5)
        {
            h.Host.Frame();
            lived++;
        }
        Assert.Equal(frames, lived);
    }

    [Fact]
    public void A_blinking_timer_effect_fades_out_first_then_in_again_and_never_ends()
    {
        using var h = new GameHarness().UntilControl();
        var go = new GameObject("blink");
        var sprite = go.AddComponent(new SpriteRenderer { Sprite = "fx_spark" });
        go.AddComponent(new TimerEffect { e_TimerType = TimerEffect.TimerType.FadeInOut });
        h.Engine.World.Add(go);
        // Halfway through a fade of about half a second, so the opacity is near one half.
        h.Host.Run(0.25f);
        Assert.InRange(sprite.Opacity, 0.4f, 0.6f);
        // At 0.55 seconds in total the fade-out is over and the state has switched to 1, the
        // fade-in.
        h.Host.Run(0.3f);
        Assert.Equal(1, go.GetComponent<TimerEffect>()!.FadeState);
        var low = sprite.Opacity;
        h.Host.Run(0.25f);
        Assert.True(sprite.Opacity > low + 0.3f, "it fades in again");
        // Many fade cycles pass, and the object must still be there.
        h.Host.Run(5);
        Assert.False(go.IsDestroyed);
    }

    [Fact]
    public void An_arrow_flies_to_the_player_and_ends_there_and_the_demon_blow_shakes_the_screen()
    {
        using var h = new GameHarness().UntilControl();
        var fx = h.Game.effectManager;
        var camera = h.Engine.World.MainCamera!.GameObject;
        var shake = camera.GetComponent<ScreenShake>()!;
        var arrow = fx.CreateArrowAttackEffect(new Vector2(1.8f, 1.8f));
        Assert.True(h.Host.RunUntil(() => arrow.IsDestroyed, 2));
        // The position can still be read after the arrow is destroyed, and it keeps the place
        // where the flight ended.
        Assert.True(Vector2.Distance(arrow.Position, fx.PlayerPosition) < 0.7f, "it ended at the player");
        // Checked before the demon's blow is created, so the later shake can only come from the
        // blow.
        Assert.False(shake.IsShaking);

        var blow = fx.CreateDemonAttackEffect(new Vector2(0, 1.8f));
        Assert.True(h.Host.RunUntil(() => blow.IsDestroyed, 3));
        Assert.True(shake.IsShaking);
        // The offset is read after one more frame, as the shake has only just started when the
        // blow disappears.
        h.Host.Frame();
        Assert.NotEqual(Vector2.Zero, shake.Offset);
        h.Host.Run(0.5f);
        Assert.False(shake.IsShaking);
        // The camera must return to exactly zero, or every shake would leave the view slightly
        // displaced.
        Assert.Equal(Vector2.Zero, camera.LocalPosition);
    }

    [Fact]
    public void Screen_shake_switched_off_stays_off_and_is_kept()
    {
        using var h = new GameHarness().UntilControl();
        EffectSettings.SetScreenShake(h.Engine.Prefs, false);
        var shake = h.Engine.World.MainCamera!.GameObject.GetComponent<ScreenShake>()!;
        h.Game.effectManager.ShakeScreen(1);
        h.Host.Frame();
        Assert.False(shake.IsShaking);
        Assert.Equal(Vector2.Zero, shake.Offset);
        // A second store opened on the same folder sees what was written there, not the first
        // store's values in memory.
        var reread = new Kestrune.Platform.Storage.KeyValueStore(h.Data.Folder);
        Assert.False(EffectSettings.ScreenShakeOn(reread));
    }

    [Fact]
    public void Pickups_fly_into_their_icons_settle_and_end_a_second_later()
    {
        using var h = new GameHarness().UntilControl();
        var fx = h.Game.effectManager;
        var coin = fx.CreateCollectCoinEffect(new Vector2(0, 1));
        var heal = fx.CreateCollectHPEffect(new Vector2(0, 1));
        // The icons are placed on the canvas and the effects in the world, so the icon's position
        // is converted before the two are compared.
        var coinTarget = h.Engine.ScreenToWorld(fx.coinImage.GameObject.Position);
        var hpTarget = h.Engine.ScreenToWorld(fx.hpImage.GameObject.Position);
        // Waits for both pickups. The coin's remaining life is then measured from the later of the
        // two stops, and the range of 0.95 to 1.05 leaves room for a small difference.
        Assert.True(h.Host.RunUntil(() => coin.GetComponent<CollectCoinEffect>()!.Stopped && heal.GetComponent<CollectHpEffect>()!.Stopped, 2));
        Assert.Equal(coinTarget, coin.Position);
        Assert.Equal(hpTarget, heal.Position);
        Assert.False(coin.GetComponent<CollectCoinEffect>()!.particle!.IsEmitting);
        Assert.InRange(LifeOf(h, coin) ?? 99, 0.95, 1.05);
    }

    public static TheoryData<string> Flyers => new() { "arrow", "demon", "coin", "hp", "purify", "holy", "archer", "assassin" };

    /// <summary>
    /// Takes away what each flight is heading for and checks that the effect still ends within five
    /// seconds, so a lost target cannot leave it on screen for good.
    /// </summary>
    [Theory]
    [MemberData(nameof(Flyers))]
    public void A_flying_effect_whose_arrival_is_missing_ends_after_a_bounded_flight(string kind)
    {
        using var h = new GameHarness().UntilControl();
        var fx = h.Game.effectManager;
        // These three are shared arrival places that the arrow, demon, coin and health flights do
        // not create themselves.
        h.Engine.World.Destroy(fx.playerPosition);
        h.Engine.World.Destroy(fx.coinEffectCollider);
        h.Engine.World.Destroy(fx.hpEffectCollider);
        var from = new Vector2(0, 1);
        var to = new Vector2(1.8f, -1.8f);
        var go = kind switch
        {
            "arrow" => fx.CreateArrowAttackEffect(from),
            "demon" => fx.CreateDemonAttackEffect(from),
            "coin" => fx.CreateCollectCoinEffect(from),
            "hp" => fx.CreateCollectHPEffect(from),
            "purify" => fx.CreatePurifyEffect(from, to),
            "holy" => fx.CreateHolyEffect(from, to),
            "archer" => fx.CreatePlayerArrowSkillEffect(from, to),
            _ => fx.CreatePlayerAssasssinSkillEffect(from, to),
        };
        // Markers of thrown effects go too, as if something had removed them before the arrival.
        var move = go.GetComponent<MovingEffect>()!;
        // The effects thrown between two points bring a marker of their own, which is reached
        // through the mover's target.
        if (move is ParticleMoveScript p) h.Engine.World.Destroy(p.target);
        if (move is EffectMoveScript m) h.Engine.World.Destroy(m.target);
        // Counted after the targets are destroyed, so that the drop asserted below comes from the
        // flight ending and not from this removal.
        var before = Effects(h);
        Assert.NotNull(LifeOf(h, go, limit: 5));
        Assert.True(Effects(h) < before);
    }

    [Fact]
    public void Markers_stay_on_their_objects_until_removed()
    {
        using var h = new GameHarness().UntilControl();
        var fx = h.Game.effectManager;
        var at = new Vector2(1.8f, 0);
        // The order matters: the removal calls below pick each marker by its index.
        GameObject[] markers = [fx.CreateLockEffect(at), fx.CreateHunterMarkEffect(at), fx.CreatePosionPotionEffect(at), fx.CreateGoblinCaptaionEffect(at)];
        // Well beyond the four seconds in which the self-removing effects must all be gone.
        h.Host.Run(10);
        Assert.All(markers, m => Assert.False(m.IsDestroyed));
        Assert.All(markers, m => Assert.Equal(at, m.Position));
        fx.DestoryLockEffect(markers[0]);
        fx.DestoryHunterMarkEffect(markers[1]);
        fx.DestoryPosionPotionEffect(markers[2]);
        fx.DestoryGoblinCaptionEffect(markers[3]);
        Assert.All(markers, m => Assert.True(m.IsDestroyed));
    }

    [Fact]
    public void Every_self_removing_effect_removes_itself()
    {
        using var h = new GameHarness().UntilControl();
        var fx = h.Game.effectManager;
        var before = Effects(h);
        var at = new Vector2(0, 0);
        fx.CreateMissText(at);
        fx.CreateAttackText(at, "");
        fx.CreateBladeSkillEffet(at);
        fx.CreateBuyMedicineEffect(at);
        fx.CreateLightSkillEffet(at);
        fx.CreateTrollAddHpEffect(at);
        fx.CreateShamanAddHpEffect(at);
        fx.CreateArrowAttackEffect(at);
        fx.CreateDemonAttackEffect(at);
        fx.CreateCollectCoinEffect(at);
        fx.CreateCollectHPEffect(at);
        fx.CreatePurifyEffect(at, new Vector2(1.8f, 1.8f));
        fx.CreateHolyEffect(at, new Vector2(-1.8f, 1.8f));
        fx.CreatePlayerArrowSkillEffect(at, new Vector2(1.8f, -1.8f));
        fx.CreatePlayerAssasssinSkillEffect(at, new Vector2(-1.8f, -1.8f));
        fx.CreatePlayerVampireSkillEffect(at);
        fx.CreateEscapeEffect(at);
        fx.CreatePlayerAttackEffect(at);
        // There are eighteen calls, and the purification alone makes three objects, so the count
        // must rise by more than eighteen.
        Assert.True(Effects(h) > before + 18);
        // Four seconds is the common limit; an effect that takes longer to remove itself fails
        // this test.
        h.Host.Run(4);
        Assert.Equal(before, Effects(h));
    }

    [Fact]
    public void No_effect_survives_a_game_over()
    {
        using var h = new GameHarness().UntilControl();
        var fx = h.Game.effectManager;
        var at = new Vector2(0, 0);
        // The first three are markers that would otherwise stay until removed explicitly, so only
        // the game over can clear them.
        fx.CreateLockEffect(at);
        fx.CreatePosionPotionEffect(at);
        fx.CreateGoblinCaptaionEffect(at);
        fx.CreateArrowAttackEffect(at);
        fx.CreateCollectCoinEffect(at);
        fx.CreatePurifyEffect(at, new Vector2(1.8f, 1.8f));
        fx.CreateMissText(at);
        h.Game.GameOver();
        // Checked before another frame runs, so the clearing has to happen within the call itself.
        // The check after the next frame catches effects that appear late.
        Assert.Equal(0, Effects(h));
        h.Host.Frame();
        Assert.DoesNotContain(h.Engine.World.Roots, r => r.Tag == EffectManager.EffectTag);
        // The places where effects end are part of the screen, not effects.
        Assert.False(fx.playerPosition.IsDestroyed);
    }

    [Fact]
    public void Effects_draw_nothing_from_the_games_random_source_and_take_no_taps()
    {
        using var h = new GameHarness().UntilControl();
        var fx = h.Game.effectManager;
        var enemy = h.Board.OfType<DO_EnemyScipt>().First();
        // Runs are reproduced from a seed, so a single draw made by an effect would change
        // everything random that follows.
        var state = h.Engine.Random.State;
        // A marker and a burst sit right on the enemy.
        fx.CreatePurifyEffect(enemy.Position, enemy.Position);
        fx.CreatePlayerAttackEffect(enemy.Position);
        h.Host.Frames(3);
        Assert.Equal(state, h.Engine.Random.State);
        // Two effects were placed at this very point, yet the lookup must still find the enemy, or
        // they would take its taps.
        Assert.Same(enemy.GameObject, Physics2D.OverlapPoint(h.Engine.World, enemy.Position)!.GameObject);
    }

    [Fact]
    public void The_health_icon_changes_only_to_a_named_picture()
    {
        using var h = new GameHarness().UntilControl();
        var fx = h.Game.effectManager;
        var ui = h.Game.uIManager;
        fx.ChangeHPIcon(ui.icon_HP_Posion);
        Assert.Equal(ui.icon_HP_Posion, fx.HPIMAGE.Sprite);
        // Neither call may touch the sprite, so the picture set just before is expected again.
        fx.ChangeHPIcon("");
        fx.ChangeHPIcon(null);
        Assert.Equal(ui.icon_HP_Posion, fx.HPIMAGE.Sprite);
        fx.ChangeHPIcon(ui.icon_HP_Health);
        Assert.Equal(ui.icon_HP_Health, fx.HPIMAGE.Sprite);
    }
}
