/*
 * Supplies the recipes for the dungeon screen's visuals and the colliders where some of them end.
 * ApplyTo puts the shared templates into an EffectManager's fields; the manager later calls Build
 * on one, positions the new object and adds it to the world. Recipes start from Root and add
 * renderers, then the components that move, fade or remove the object. The lock, hunter mark,
 * poison cloud and captain's aura are markers instead: they stay until their owner has the manager
 * destroy them. AddSceneMarkers adds the lasting arrival colliders, which the manager's Start then
 * positions, so both public methods belong before the first effect is created.
 */
using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Game.Presentation;

/// <summary>
/// The effect templates of the dungeon screen and the scene markers where flying effects end.
/// Each template carries the behaviour that ends it; nothing here changes game state.
/// </summary>
public static class EffectTemplates
{
    public const string TargetMarkerName = "ParticleMoveTarget";
    /// <summary>The text a dodged tap floats.</summary>
    public const string MissText = "miss";
    public static readonly Rgba MissColor = new(200, 220, 255);
    /// <summary>
    /// Shared by damage numbers over enemies and by health losses over the health icon;
    /// EffectManager picks HealColor instead when the change is a gain.
    /// </summary>
    public static readonly Rgba DamageColor = new(255, 72, 64);
    public static readonly Rgba HealColor = new(96, 230, 110);
    public static readonly Rgba AttackTextColor = new(255, 214, 90);

    // Templates are recipes that build a fresh object every time, so every game shares one set.
    private static readonly ObjectTemplate MissTextPrefabTemplate = new ObjectTemplate("MissText", () => FloatingText("MissText", MissText, MissColor, 0.5f));
    private static readonly ObjectTemplate LockEffectTemplate = new ObjectTemplate("LockEffect", BuildLock);
    /// <summary>
    /// The offset is relative to the cell's centre and mirrors the padlock's 0.42 in x, so a cell
    /// that is both locked and marked shows the two icons in different corners.
    /// </summary>
    private static readonly ObjectTemplate HunterMarkEffectTemplate = new ObjectTemplate("HunterMarkEffect", () => CornerMarker("HunterMarkEffect", "fx_mark", new Vector2(-0.42f, 0.42f), 0.5f, blink: true));
    private static readonly ObjectTemplate PosionPotionParticalTemplate = new ObjectTemplate("PosionPotionPartical", BuildPoisonCloud);
    /// <summary>
    /// The troll and shaman recipes differ only in the name of the object they build, so a change
    /// to HealBurst alters both.
    /// </summary>
    private static readonly ObjectTemplate TrollAddHPParticleTemplate = new ObjectTemplate("TrollAddHPParticle", () => HealBurst("TrollAddHPParticle"));
    private static readonly ObjectTemplate ShamanAddHPParticleTemplate = new ObjectTemplate("ShamanAddHPParticle", () => HealBurst("ShamanAddHPParticle"));
    /// <summary>
    /// The flight component is created inside the lambda, so every Build gets its own; one created
    /// outside would be shared by all coins in the air.
    /// </summary>
    private static readonly ObjectTemplate CollectCoinParticleTemplate = new ObjectTemplate("collectCoinParticle", () => Pickup("collectCoinParticle", "fx_coin", new Rgba(255, 210, 80), new CollectCoinEffect { moveSpeed = 9 }));
    private static readonly ObjectTemplate CollectHPParticleTemplate = new ObjectTemplate("collectHPParticle", () => Pickup("collectHPParticle", "fx_heal", new Rgba(255, 90, 110), new CollectHpEffect { moveSpeed = 9 }));
    private static readonly ObjectTemplate EscapeEffectTemplate = new ObjectTemplate("escapeEffect", () => Flash("escapeEffect", "fx_escape", 1.2f, 0.5f, 0.5f, 1.4f));
    /// <summary>
    /// The null trail leaves the arrow without particles. Its flight ends at the collider that
    /// AddSceneMarkers names with ArrowAttackEffect.ArrivalName.
    /// </summary>
    private static readonly ObjectTemplate ArrowAttackEffectTemplate = new ObjectTemplate("ArrowAttackEffect", () => Projectile("ArrowAttackEffect", "fx_arrow", 0.8f, new ArrowAttackEffect { moveSpeed = 10 }, null));
    private static readonly ObjectTemplate DemonAttackEffectTemplate = new ObjectTemplate("DemonAttackEffect", BuildDemonBlow);
    private static readonly ObjectTemplate GoblinCaptaionEffectTemplate = new ObjectTemplate("goblinCaptaionEffect", BuildAura);
    private static readonly ObjectTemplate PlayerAttackEffectTemplate = new ObjectTemplate("playerAttackEffect", BuildStrike);
    private static readonly ObjectTemplate ParticleMoveTargetPrefabTemplate = new ObjectTemplate("ParticleMoveTargetPrefab", BuildTargetMarker);
    /// <summary>
    /// PurifyEffect is the part that flies and PurifyEffect2 the flash at the target. FlyWithBurst
    /// spawns both at once, so the flash plays for its 0.6 seconds from the launch rather than
    /// waiting for the arrival. The holy pair works the same way.
    /// </summary>
    private static readonly ObjectTemplate PurifyEffectTemplate = new ObjectTemplate("PurifyEffect", () => Glow("PurifyEffect", "fx_purify", new Rgba(150, 230, 255)));
    private static readonly ObjectTemplate PurifyEffect2Template = new ObjectTemplate("PurifyEffect2", () => Flash("PurifyEffect2", "fx_purify", 1.1f, 0.6f, 0.4f, 1.5f));
    private static readonly ObjectTemplate HolyEffectTemplate = new ObjectTemplate("HolyEffect", () => Glow("HolyEffect", "fx_holy", new Rgba(255, 236, 140)));
    private static readonly ObjectTemplate HolyEffect2Template = new ObjectTemplate("HolyEffect2", () => Flash("HolyEffect2", "fx_holy", 1.1f, 0.6f, 0.4f, 1.5f));
    /// <summary>
    /// This text is what shows when CreateAttackText gets an empty string; any other text replaces
    /// it but keeps this colour. Unlike the miss text, it is not moved to the Effect layer after
    /// spawning and stays in the default one.
    /// </summary>
    private static readonly ObjectTemplate FirstAttackEffectTemplate = new ObjectTemplate("firstAttackEffect", () => FloatingText("firstAttackEffect", "先攻!", AttackTextColor, 0.5f));
    /// <summary>
    /// The spin is a rate per second, so over 0.35 seconds the knife's Rotation changes by about
    /// -360 × 0.35 = -126. With instant animations EffectAnimation adds no turn.
    /// </summary>
    private static readonly ObjectTemplate BladeSkillEffetTemplate = new ObjectTemplate("bladeSkillEffet", () => Flash("bladeSkillEffet", "fx_knife", 0.9f, 0.35f, 0.6f, 1.3f, spin: -360));
    private static readonly ObjectTemplate LightSkillEffectTemplate = new ObjectTemplate("lightSkillEffect", () => Flash("lightSkillEffect", "fx_holy", 1f, 0.45f, 0.5f, 1.4f));
    /// <summary>
    /// EffectManager.Throw finds the EffectMoveScript on the built root and gives it a target
    /// marker. Until then the script takes its own position as its target.
    /// </summary>
    private static readonly ObjectTemplate PlayerArrowSkillEffectTemplate = new ObjectTemplate("PlayerArrowSkillEffect", () => Projectile("PlayerArrowSkillEffect", "fx_arrow", 0.7f, new EffectMoveScript { moveSpeed = 12 }, null));
    private static readonly ObjectTemplate PlayerAssassinSkillEffectTemplate = new ObjectTemplate("PlayerAssassinSkillEffect", () => Projectile("PlayerAssassinSkillEffect", "fx_knife", 0.6f, new EffectMoveScript { moveSpeed = 12 }, null));
    private static readonly ObjectTemplate PlayerVampireSkillEffectTemplate = new ObjectTemplate("PlayerVampireSkillEffect", () => Flash("PlayerVampireSkillEffect", "fx_drain", 1.1f, 0.6f, 0.5f, 1.3f));
    private static readonly ObjectTemplate BuyMedicineEffectTemplate = new ObjectTemplate("BuyMedicineEffect", BuildMedicine);
    // Its layer is set per number (over the board, or over the bottom bar), so it carries no TextMeshOrder.
    private static readonly ObjectTemplate NumberTextTemplate = new ObjectTemplate("NumberText", () => FloatingText("NumberText", "0", DamageColor, 0.6f, DrawLayer.Overlay));
    private static readonly ObjectTemplate ExplosionEffectTemplate = new ObjectTemplate("ExplosionEffect", BuildExplosion);
    private static readonly ObjectTemplate DroppedTapMarkTemplate = new ObjectTemplate(DroppedTapMarkName, BuildDroppedTapMark);

    /// <summary>
    /// Must stay a const: the template field above uses it in its initializer, and static fields
    /// are initialized in textual order, so a static readonly string declared here would still be
    /// null there. DroppedTapColor can follow as a static readonly because it is read only when the
    /// recipe runs.
    /// </summary>
    public const string DroppedTapMarkName = "DroppedTapMark";
    /// <summary>The cross over a cell whose waiting tap was dropped.</summary>
    public const string DroppedTapCross = "×";
    public static readonly Rgba DroppedTapColor = new(255, 60, 50);

    /// <summary>
    /// Fills the manager's template fields, which are null until this runs, so it has to come
    /// before any Create call. A new template needs a line here as well as its field in the
    /// manager. Calling it again just assigns the same shared instances.
    /// </summary>
    public static void ApplyTo(EffectManager e)
    {
        e.MissTextPrefab = MissTextPrefabTemplate;
        e.LockEffect = LockEffectTemplate;
        e.HunterMarkEffect = HunterMarkEffectTemplate;
        e.PosionPotionPartical = PosionPotionParticalTemplate;
        e.TrollAddHPParticle = TrollAddHPParticleTemplate;
        e.ShamanAddHPParticle = ShamanAddHPParticleTemplate;
        e.collectCoinParticle = CollectCoinParticleTemplate;
        e.collectHPParticle = CollectHPParticleTemplate;
        e.escapeEffect = EscapeEffectTemplate;
        e.ArrowAttackEffect = ArrowAttackEffectTemplate;
        e.DemonAttackEffect = DemonAttackEffectTemplate;
        e.goblinCaptaionEffect = GoblinCaptaionEffectTemplate;
        e.playerAttackEffect = PlayerAttackEffectTemplate;
        e.ParticleMoveTargetPrefab = ParticleMoveTargetPrefabTemplate;
        e.PurifyEffect = PurifyEffectTemplate;
        e.PurifyEffect2 = PurifyEffect2Template;
        e.HolyEffect = HolyEffectTemplate;
        e.HolyEffect2 = HolyEffect2Template;
        e.firstAttackEffect = FirstAttackEffectTemplate;
        e.bladeSkillEffet = BladeSkillEffetTemplate;
        e.lightSkillEffect = LightSkillEffectTemplate;
        e.PlayerArrowSkillEffect = PlayerArrowSkillEffectTemplate;
        e.PlayerAssassinSkillEffect = PlayerAssassinSkillEffectTemplate;
        e.PlayerVampireSkillEffect = PlayerVampireSkillEffectTemplate;
        e.BuyMedicineEffect = BuyMedicineEffectTemplate;
        e.NumberText = NumberTextTemplate;
        e.ExplosionEffect = ExplosionEffectTemplate;
        e.DroppedTapMark = DroppedTapMarkTemplate;
    }

    /// <summary>Creates the colliders where arrows and pickups end; they are placed on the first frame, once the camera is fitted.</summary>
    public static void AddSceneMarkers(World world, EffectManager e)
    {
        // EffectManager.PlayerPosition reads this object's position, so it is also the aiming
        // point for blows at the player. PlaceSceneMarkers moves it to the portrait.
        e.playerPosition = world.Add(Collider(ArrowAttackEffect.ArrivalName, 0.9f));
        // The name comes from the same constant that CollectCoinEffect returns as its
        // ArrivalCollider, so marker and pickup cannot drift apart. The health marker follows the
        // same rule.
        e.coinEffectCollider = world.Add(Collider(CollectCoinEffect.ArrivalName, 0.5f));
        e.hpEffectCollider = world.Add(Collider(CollectHpEffect.ArrivalName, 0.5f));
    }

    /// <summary>
    /// A bare square collider with no renderer, so it is invisible. Tappable is off to keep it from
    /// taking taps meant for the interface or the board, and it carries no effect tag because it
    /// outlives the effects.
    /// </summary>
    private static GameObject Collider(string name, float size)
    {
        var go = new GameObject(name);
        go.AddComponent(new BoxCollider2D { Size = new Vector2(size), Tappable = false });
        return go;
    }

    /// <summary>
    /// Gives the object the tag shared by all effects. Components that EffectManager looks up after
    /// Build, such as TextMesh or the move scripts, must sit on this root and not on a child.
    /// </summary>
    private static GameObject Root(string name) => new(name) { Tag = EffectManager.EffectTag };

    /// <summary>
    /// Draws a square of the given size; a null colour becomes white. The order ranks sprites
    /// within one layer, as with a veil at 0 under an icon at 1.
    /// </summary>
    private static SpriteRenderer Sprite(GameObject go, string sprite, float size, string layer = DrawLayer.Effect, Rgba? color = null, int order = 0) =>
        go.AddComponent(new SpriteRenderer { Sprite = sprite, Size = new Vector2(size), Layer = layer, Color = color ?? Rgba.White, Order = order });

    /// <summary>
    /// Puts the emitter on a child object, so it follows the effect's root. With loop off it gives
    /// a single burst; callers then choose a lifetime no longer than the root's, or sparks would be
    /// cut off.
    /// </summary>
    private static ParticleEmitter Particles(GameObject go, Rgba color, int count, float lifetime, float speed, float size, bool loop,
        float rise = 0, string layer = DrawLayer.Effect)
    {
        var holder = new GameObject("Particles");
        go.AddChild(holder);
        return holder.AddComponent(new ParticleEmitter
        {
            Sprite = "fx_spark", Color = color, Count = count, Lifetime = lifetime, Speed = speed, Size = size, Loop = loop, Rise = rise, Layer = layer,
        });
    }

    /// <summary>A text that rises and fades; <see cref="TextMeshOrder"/> keeps it above the board.</summary>
    internal static GameObject FloatingText(string name, string text, Rgba color, float size, string layer = DrawLayer.Default)
    {
        var go = Root(name);
        go.AddComponent(new TextMesh { Text = text, Size = size, Bold = true, Color = color, Outline = new Rgba(20, 10, 10, 0.9f), Layer = layer });
        // Overlay text is left without the ordering component because EffectManager.Number sets
        // layer and order itself for each number.
        if (layer != DrawLayer.Overlay) go.AddComponent(new TextMeshOrder());
        go.AddComponent(new RiseEffect());
        // The timer mode has to match the renderer: this one fades the TextMesh and then removes
        // the object, while BuildMedicine uses the SpriteRenderer mode.
        go.AddComponent(new TimerEffect { e_TimerType = TimerEffect.TimerType.DestoryOnFade_TextMesh, fadeSpeed = 1.1f });
        return go;
    }

    /// <summary>
    /// Needs both components: EffectAnimation only reports its end, and DestoryAfterPlaying does
    /// the removal. Growth eases out and the fade starts after the default 35% hold. For
    /// escapeEffect (0.5 to 1.4), halfway through the time the eased share is 1 - 0.5 × 0.5 = 0.75,
    /// so the scale is 0.5 + 0.9 × 0.75 = 1.175 and the opacity about 0.77.
    /// </summary>
    private static GameObject Flash(string name, string sprite, float size, float duration, float startScale, float endScale, float spin = 0)
    {
        var go = Root(name);
        Sprite(go, sprite, size);
        go.AddComponent(new EffectAnimation { duration = duration, startScale = startScale, endScale = endScale, spin = spin });
        go.AddComponent(new DestoryAfterPlaying());
        return go;
    }

    /// <summary>
    /// Nothing here ends the effect; whoever called CreateLockEffect keeps the object and passes it
    /// to DestoryLockEffect.
    /// </summary>
    private static GameObject BuildLock()
    {
        var go = Root("LockEffect");
        // A dark veil over the whole cell and a padlock in its corner: a locked object reads as such at a glance.
        Sprite(go, "fx_veil", 1.3f, DrawLayer.Effect, new Rgba(40, 50, 70, 0.45f));
        var icon = new GameObject("Icon") { LocalPosition = new Vector2(0.42f, 0.42f) };
        Sprite(icon, "lock", 0.55f, order: 1);
        go.AddChild(icon);
        return go;
    }

    /// <summary>
    /// The icon hangs on a child so that the root can sit at the cell's centre while the picture
    /// stays in its corner. Blinking fades in and out without ending the marker.
    /// </summary>
    private static GameObject CornerMarker(string name, string sprite, Vector2 corner, float size, bool blink)
    {
        var go = Root(name);
        var icon = new GameObject("Icon") { LocalPosition = corner };
        Sprite(icon, sprite, size, order: 1);
        if (blink) icon.AddComponent(new TimerEffect { e_TimerType = TimerEffect.TimerType.FadeInOut, fadeSpeed = 1.2f });
        go.AddChild(icon);
        return go;
    }

    private static GameObject BuildPoisonCloud()
    {
        var go = CornerMarker("PosionPotionPartical", "fx_poison", new Vector2(-0.42f, 0.42f), 0.5f, blink: false);
        Particles(go, new Rgba(120, 230, 90, 0.8f), 6, 1.2f, 0.25f, 0.16f, loop: true, rise: 0.35f);
        return go;
    }

    private static GameObject HealBurst(string name)
    {
        var go = Root(name);
        Sprite(go, "fx_heal", 0.6f, color: new Rgba(120, 255, 140));
        go.AddComponent(new RiseEffect { speed = 0.8f });
        // Removal is by time alone, after one second. The sparks live 0.8 seconds, so the burst is
        // over before the object goes.
        go.AddComponent(new TimerEffect { e_TimerType = TimerEffect.TimerType.Destory, destoryTime = 1f });
        Particles(go, new Rgba(110, 240, 120), 10, 0.8f, 0.9f, 0.16f, loop: false, rise: 0.6f);
        return go;
    }

    private static GameObject Pickup(string name, string sprite, Rgba trail, MovingEffect flight)
    {
        var go = Root(name);
        // Over the bottom bar, so the pickup is seen arriving in its icon.
        Sprite(go, sprite, 0.55f, DrawLayer.Overlay);
        // A trigger collider, so the pickup can meet the arrival collider over its icon; it must
        // not catch taps while crossing the board.
        go.AddComponent(new BoxCollider2D { Size = new Vector2(0.3f), IsTrigger = true, Tappable = false });
        go.AddComponent(flight);
        Particles(go, trail, 12, 0.45f, 0.35f, 0.18f, loop: true, layer: DrawLayer.Overlay);
        return go;
    }

    /// <summary>
    /// The caller passes a fresh flight component, which decides where the projectile ends and
    /// removes it. A null trail means no particles.
    /// </summary>
    private static GameObject Projectile(string name, string sprite, float size, MovingEffect flight, Rgba? trail)
    {
        var go = Root(name);
        Sprite(go, sprite, size);
        go.AddComponent(new BoxCollider2D { Size = new Vector2(0.3f), IsTrigger = true, Tappable = false });
        go.AddComponent(flight);
        if (trail is { } t) Particles(go, t, 14, 0.4f, 0.3f, 0.22f, loop: true);
        return go;
    }

    private static GameObject BuildDemonBlow()
    {
        // The heaviest blow of the game: big, dark red, trailing embers, shaking the screen as it lands.
        var go = Projectile("DemonAttackEffect", "fx_demon", 1.5f, new ArrowAttackEffect { moveSpeed = 7 }, new Rgba(255, 70, 40));
        // Adds the shake to the ordinary projectile. The speed of 7 against the arrow's 10 makes
        // this blow arrive later over the same distance.
        go.AddComponent(new ImpactShake { strength = 0.3f });
        return go;
    }

    private static GameObject Glow(string name, string sprite, Rgba trail)
    {
        var go = Root(name);
        Sprite(go, sprite, 0.6f);
        go.AddComponent(new BoxCollider2D { Size = new Vector2(0.3f), IsTrigger = true, Tappable = false });
        // FlyWithBurst looks for this component on the root to hand it the target marker.
        go.AddComponent(new ParticleMoveScript { moveSpeed = 7 });
        Particles(go, trail, 14, 0.5f, 0.3f, 0.2f, loop: true);
        return go;
    }

    /// <summary>
    /// An invisible point for a flying effect to hit. It has no timer of its own: EffectMoveScript
    /// destroys it on arrival and also when it gives up, and recognizes it by object identity, so
    /// several markers with one name do not mix.
    /// </summary>
    private static GameObject BuildTargetMarker()
    {
        var go = Root(TargetMarkerName);
        go.AddComponent(new BoxCollider2D { Size = new Vector2(0.3f), Tappable = false });
        return go;
    }

    private static GameObject BuildAura()
    {
        var go = Root("goblinCaptaionEffect");
        // Behind the captain's picture: a ring that breathes, so the captain's neighbours know who commands them.
        var ring = new GameObject("Ring");
        // Uses the Object layer rather than Effect, which is what lets the ring lie behind the
        // picture.
        Sprite(ring, "fx_aura", 1.3f, DrawLayer.Object, new Rgba(255, 170, 60, 0.9f), order: 0);
        ring.AddComponent(new TimerEffect { e_TimerType = TimerEffect.TimerType.FadeInOut, fadeSpeed = 0.8f });
        go.AddChild(ring);
        return go;
    }

    private static GameObject BuildStrike()
    {
        var go = Root("playerAttackEffect");
        Sprite(go, "fx_hit", 1.3f, color: new Rgba(255, 250, 225));
        // Stays opaque for 0.45 × 0.45, about 0.2 seconds, then fades over the remaining quarter
        // second. The sparks last 0.35 seconds and finish before the root is removed.
        go.AddComponent(new EffectAnimation { duration = 0.45f, startScale = 0.5f, endScale = 1.15f, holdShare = 0.45f });
        go.AddComponent(new DestoryAfterPlaying());
        Particles(go, new Rgba(255, 220, 120), 10, 0.35f, 2.2f, 0.16f, loop: false);
        return go;
    }

    private static GameObject BuildExplosion()
    {
        var go = Root("ExplosionEffect");
        Sprite(go, "fx_explosion", 1.6f, color: new Rgba(255, 200, 120));
        // With a sprite size of 1.6 the blast grows from 0.64 to 2.24 units. Only the picture is
        // made here; CreateExplosionEffect adds the shake and the sound.
        go.AddComponent(new EffectAnimation { duration = 0.6f, startScale = 0.4f, endScale = 1.4f, holdShare = 0.3f });
        go.AddComponent(new DestoryAfterPlaying());
        Particles(go, new Rgba(255, 140, 50), 16, 0.6f, 2.6f, 0.24f, loop: false);
        return go;
    }

    /// <summary>A red wash over the cell and a cross in it, gone in half a second: a tap that waited and was not carried out.</summary>
    private static GameObject BuildDroppedTapMark()
    {
        var go = Root(DroppedTapMarkName);
        // Order 2 puts the wash above a lock's veil (0) and padlock (1) on the same cell.
        Sprite(go, "fx_veil", 1.3f, DrawLayer.Effect, DroppedTapColor.WithAlpha(0.45f), order: 2);
        go.AddComponent(new EffectAnimation { duration = 0.5f, startScale = 1.05f, endScale = 0.95f, holdShare = 0.4f });
        go.AddComponent(new DestoryAfterPlaying());
        var cross = new GameObject("Cross");
        cross.AddComponent(new TextMesh
        {
            Text = DroppedTapCross, Size = 1.1f, Bold = true, Color = DroppedTapColor, Outline = new Rgba(20, 10, 10, 0.9f),
            Layer = DrawLayer.Effect, Order = TextMeshOrder.Order,
        });
        // EffectAnimation fades only the renderers on its own object, so the cross needs one too.
        // Its duration and hold match the root's, so both fade together, and the root's
        // DestoryAfterPlaying ends the whole mark. Change the two durations together.
        cross.AddComponent(new EffectAnimation { duration = 0.5f, startScale = 1.2f, endScale = 0.9f, holdShare = 0.4f });
        go.AddChild(cross);
        return go;
    }

    private static GameObject BuildMedicine()
    {
        var go = Root("BuyMedicineEffect");
        Sprite(go, "fx_medicine", 0.7f);
        go.AddComponent(new RiseEffect { speed = 1f });
        // Fades the sprite while it rises and removes the object when the fade is done, so no
        // separate lifetime is set.
        go.AddComponent(new TimerEffect { e_TimerType = TimerEffect.TimerType.DestoryOnFade_SpriteRenderer, fadeSpeed = 1.2f });
        return go;
    }
}
