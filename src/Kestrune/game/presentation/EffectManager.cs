using System.Numerics;
using Kestrune.Platform;
using Kestrune.Platform.Audio;
using Kestrune.Platform.Ui;

namespace Kestrune.Game.Presentation;

/// <summary>
/// Factory of short-lived visual effects and the pulse of the bottom-bar icons. Effects never
/// change game state; they remove themselves, or are removed by whoever asked for a marker.
/// When no one can see them (<see cref="Unseen"/>) the effects that only show something are not
/// built at all; their sounds still play, and markers, which their owners keep and remove, are built.
/// </summary>
public sealed class EffectManager : Behaviour
{
    public enum E_ButtomUIAnimType
    {
        coin = 0,
        hp = 1,
        armor = 2,
        crystalCor = 3,
    }

    public const string EffectTag = "Effect";

    public ObjectTemplate MissTextPrefab = null!;
    public ObjectTemplate LockEffect = null!;
    public ObjectTemplate HunterMarkEffect = null!;
    public ObjectTemplate PosionPotionPartical = null!;
    public ObjectTemplate TrollAddHPParticle = null!;
    public ObjectTemplate ShamanAddHPParticle = null!;
    public ObjectTemplate collectCoinParticle = null!;
    public ObjectTemplate collectHPParticle = null!;
    public ObjectTemplate escapeEffect = null!;
    public ObjectTemplate ArrowAttackEffect = null!;
    public ObjectTemplate DemonAttackEffect = null!;
    public GameObject playerPosition = null!;
    public ObjectTemplate goblinCaptaionEffect = null!;
    public ObjectTemplate playerAttackEffect = null!;
    public ObjectTemplate ParticleMoveTargetPrefab = null!;
    public ObjectTemplate PurifyEffect = null!;
    public ObjectTemplate PurifyEffect2 = null!;
    public ObjectTemplate HolyEffect = null!;
    public ObjectTemplate HolyEffect2 = null!;
    public ObjectTemplate firstAttackEffect = null!;
    public ObjectTemplate bladeSkillEffet = null!;
    public ObjectTemplate lightSkillEffect = null!;
    public ObjectTemplate PlayerArrowSkillEffect = null!;
    public ObjectTemplate PlayerAssassinSkillEffect = null!;
    public ObjectTemplate PlayerVampireSkillEffect = null!;
    public ObjectTemplate BuyMedicineEffect = null!;
    /// <summary>A number that rises and fades: damage dealt over an enemy, health lost or gained over the health icon.</summary>
    public ObjectTemplate NumberText = null!;
    /// <summary>The burst of an explosion, and of a boss's fall.</summary>
    public ObjectTemplate ExplosionEffect = null!;
    /// <summary>Over a cell whose waiting tap was dropped (see <see cref="Run.WaitingTaps"/>).</summary>
    public ObjectTemplate DroppedTapMark = null!;
    public UiImage coinImage = null!;
    public UiImage hpImage = null!;
    public UiImage armorImage = null!;
    public UiImage crystalImage = null!;
    public float buttomUIChangeScale = 1.5f;
    public float buttomUIChangeSpeed = 1f;
    public bool coinCorFinsh;
    public bool hpCorFinsh;
    public bool armorCorFinsh;
    public bool crystalCorFinsh;

    public EffectManager() => ResetToBuilt();

    /// <summary>No icon pulses when a run begins: a new manager's state, and a restarted one's.</summary>
    protected internal override void ResetToBuilt()
    {
        coinCorFinsh = hpCorFinsh = armorCorFinsh = crystalCorFinsh = true;
        healthNumber = null;
        healthNumberValue = 0;
        healthNumberFrame = -1;
    }

    /// <summary>Where pickups flying to the coin and health icons end.</summary>
    public GameObject? coinEffectCollider;
    public GameObject? hpEffectCollider;

    public UiImage HPIMAGE => hpImage;
    public UiImage COINIMAGE => coinImage;

    /// <summary>Where the player sits on screen: arrows and blows fly there.</summary>
    public Vector2 PlayerPosition => playerPosition.Position;

    /// <summary>The portrait, in canvas pixels: the player's place on the board's screen.</summary>
    public static readonly Vector2 PortraitCanvasPosition = new(86, 858);

    public override void Start() => PlaceSceneMarkers();

    /// <summary>Puts the arrival colliders on the portrait and the two icons, in world units of the fitted camera.</summary>
    public void PlaceSceneMarkers()
    {
        if (playerPosition is not null) playerPosition.Position = Engine.ScreenToWorld(PortraitCanvasPosition);
        if (coinEffectCollider is not null && coinImage is not null) coinEffectCollider.Position = Engine.ScreenToWorld(coinImage.GameObject.Position);
        if (hpEffectCollider is not null && hpImage is not null) hpEffectCollider.Position = Engine.ScreenToWorld(hpImage.GameObject.Position);
    }

    /// <summary>
    /// Nothing is drawn and animations end at once (the simulator): an effect would be over
    /// before anyone could look, so the ones that only show something are skipped.
    /// </summary>
    public bool Unseen => IsUnseen(Engine);

    /// <summary>Whether no one can see this engine's animations: nothing is drawn and they end at once.</summary>
    public static bool IsUnseen(Engine engine) => !engine.Drawn && engine.Time.InstantAnimations;

    /// <summary>
    /// What a skipped effect returns: one object outside the world, already destroyed, as the
    /// effect would be by the time anyone looked at it. Whoever keeps it sees an ended effect.
    /// </summary>
    private readonly GameObject over = new("UnseenEffect") { IsDestroyed = true };

    private GameObject Over() => over;

    /// <summary>A self-removing effect that only shows something: not built when no one can see it.</summary>
    private GameObject Show(ObjectTemplate template, Vector2 position, bool keepTurn = false) =>
        Unseen ? Over() : Spawn(template, position, keepTurn);

    private GameObject Spawn(ObjectTemplate template, Vector2 position, bool keepTurn = false)
    {
        var go = template.Build();
        go.LocalPosition = position;
        if (!keepTurn) go.Rotation = 0;
        return World.Add(go);
    }

    private void SpawnInEffectLayer(ObjectTemplate template, Vector2 position)
    {
        if (Unseen) return;
        var go = Spawn(template, position);
        var text = go.GetComponent<TextMesh>();
        if (text is not null) text.Layer = DrawLayer.Effect;
    }

    /// <summary>Plays one of the game's sounds through the player's volume and mute.</summary>
    public void PlaySound(SoundId sound) => Engine.Sound.Play(sound);

    public void CreateMissText(Vector2 position)
    {
        SpawnInEffectLayer(MissTextPrefab, position + new Vector2(0, 1));
        PlaySound(SoundId.Miss);
    }

    /// <summary>A floating attack text; an empty text keeps the template's own.</summary>
    public void CreateAttackText(Vector2 position, string text)
    {
        if (Unseen) return;
        var go = Spawn(firstAttackEffect, position + new Vector2(0, 1));
        var mesh = go.GetComponent<TextMesh>();
        if (mesh is not null && !string.IsNullOrEmpty(text)) mesh.Text = text;
    }

    public void CreateBladeSkillEffet(Vector2 position) => SpawnInEffectLayer(bladeSkillEffet, position + new Vector2(0, 1));
    public void CreateBuyMedicineEffect(Vector2 position) => SpawnInEffectLayer(BuyMedicineEffect, position + new Vector2(0, 1));
    public void CreateLightSkillEffet(Vector2 position) => SpawnInEffectLayer(lightSkillEffect, position + new Vector2(0, 1));

    public GameObject CreateLockEffect(Vector2 position)
    {
        PlaySound(SoundId.Lock);
        return Spawn(LockEffect, position);
    }
    public void DestoryLockEffect(GameObject obj) => World.Destroy(obj);
    public GameObject CreateHunterMarkEffect(Vector2 position) => Spawn(HunterMarkEffect, position);
    public void DestoryHunterMarkEffect(GameObject obj) => World.Destroy(obj);
    public GameObject CreatePosionPotionEffect(Vector2 position) => Spawn(PosionPotionPartical, position, keepTurn: true);
    public void DestoryPosionPotionEffect(GameObject obj) => World.Destroy(obj);
    public GameObject CreateTrollAddHpEffect(Vector2 position) => Show(TrollAddHPParticle, position, keepTurn: true);
    public GameObject CreateShamanAddHpEffect(Vector2 position) => Show(ShamanAddHPParticle, position, keepTurn: true);
    public void DestoryShamanAddHpEffect(GameObject obj) => World.Destroy(obj);
    public GameObject CreateArrowAttackEffect(Vector2 position)
    {
        PlaySound(SoundId.Arrow);
        return Show(ArrowAttackEffect, position);
    }
    // Unseen, the demon's blow lands with no shake and no boom: both belong to its arrival.
    public GameObject CreateDemonAttackEffect(Vector2 position) => Show(DemonAttackEffect, position);
    // The coins and the health are counted when the pickup is made; the flight only shows them going home.
    public GameObject CreateCollectCoinEffect(Vector2 position) => Show(collectCoinParticle, position);
    public GameObject CreateCollectHPEffect(Vector2 position) => Show(collectHPParticle, position);

    public GameObject CreatePurifyEffect(Vector2 position, Vector2 targetPosition) => FlyWithBurst(PurifyEffect, PurifyEffect2, position, targetPosition);
    public GameObject CreateHolyEffect(Vector2 position, Vector2 targetPosition) => FlyWithBurst(HolyEffect, HolyEffect2, position, targetPosition);

    public GameObject CreatePlayerArrowSkillEffect(Vector2 position, Vector2 targetPosition) => Throw(PlayerArrowSkillEffect, position, targetPosition);
    public GameObject CreatePlayerAssasssinSkillEffect(Vector2 position, Vector2 targetPosition) => Throw(PlayerAssassinSkillEffect, position, targetPosition);

    public GameObject CreatePlayerVampireSkillEffect(Vector2 position) => Show(PlayerVampireSkillEffect, position);
    public GameObject CreateEscapeEffect(Vector2 position) => Show(escapeEffect, position);
    public GameObject CreateGoblinCaptaionEffect(Vector2 position) => Spawn(goblinCaptaionEffect, position);
    public void DestoryGoblinCaptionEffect(GameObject obj) => World.Destroy(obj);
    public GameObject CreatePlayerAttackEffect(Vector2 position) => Show(playerAttackEffect, position);

    /// <summary>The damage the player's blow dealt, in red over the enemy.</summary>
    public GameObject CreateDamageNumber(Vector2 position, int damage) =>
        Number(position + new Vector2(0.15f, 0.55f), -damage, EffectTemplates.DamageColor, DrawLayer.Effect, 0.6f);

    /// <summary>
    /// A change of the player's health over the health icon: red for a loss, green for a gain, with
    /// its sound. Damage does not fly to the player: the number and the hurt sound say it landed.
    /// </summary>
    public void ShowHealthChange(int change)
    {
        if (change == 0) return;
        // Changes of one moment (a potion and the herb brewed into it, two blows of one move) are
        // one number, the health actually gained or lost: each its own, they would cover each other.
        if (healthNumber is { IsDestroyed: false } shown && healthNumberFrame == Time.FrameCount && (healthNumberValue < 0) == (change < 0))
        {
            healthNumberValue += change;
            shown.GetComponent<TextMesh>()!.Text = SignedText(healthNumberValue);
            return;
        }
        PlaySound(change < 0 ? SoundId.Hurt : SoundId.Heal);
        if (hpImage is null || Unseen) return;
        var at = Engine.ScreenToWorld(hpImage.GameObject.Position + HealthNumberOffset);
        healthNumber = Number(at, change, change < 0 ? EffectTemplates.DamageColor : EffectTemplates.HealColor, DrawLayer.Overlay, 0.5f);
        healthNumberValue = change;
        healthNumberFrame = Time.FrameCount;
    }

    // The health number of the current moment, which later changes of that moment add to.
    private GameObject? healthNumber;
    private int healthNumberValue;
    private long healthNumberFrame = -1;

    /// <summary>Where a health number starts, from the health icon, in canvas pixels.</summary>
    public static readonly Vector2 HealthNumberOffset = new(18, -34);

    private GameObject Number(Vector2 position, int value, Rgba color, string layer, float size)
    {
        if (Unseen) return Over();
        var go = Spawn(NumberText, position);
        var mesh = go.GetComponent<TextMesh>()!;
        mesh.Text = SignedText(value);
        mesh.Color = color;
        mesh.Layer = layer;
        mesh.Order = layer == DrawLayer.Effect ? TextMeshOrder.Order : 0;
        mesh.Size = size;
        return go;
    }

    /// <summary>A red cross flashed over a cell: the tap that waited for it was not carried out.</summary>
    public GameObject CreateDroppedTapMark(Vector2 cell) => Show(DroppedTapMark, cell);

    /// <summary>A blast where <paramref name="position"/> is: burst, shake and boom.</summary>
    public GameObject CreateExplosionEffect(Vector2 position, float shake = 0.2f)
    {
        var go = Show(ExplosionEffect, position);
        ShakeScreen(shake);
        PlaySound(SoundId.Explosion);
        return go;
    }

    private static readonly string[] SignedTexts = BuildSignedTexts();

    /// <summary>"-3", "+2": from a table for the usual sizes, so a number costs no string.</summary>
    public static string SignedText(int value)
    {
        var i = value + SignedTextRange;
        return i >= 0 && i < SignedTexts.Length ? SignedTexts[i] : (value > 0 ? "+" : "") + value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private const int SignedTextRange = 200;

    private static string[] BuildSignedTexts()
    {
        var texts = new string[SignedTextRange * 2 + 1];
        for (var v = -SignedTextRange; v <= SignedTextRange; v++)
            texts[v + SignedTextRange] = (v > 0 ? "+" : "") + v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return texts;
    }

    private GameObject FlyWithBurst(ObjectTemplate flying, ObjectTemplate burst, Vector2 position, Vector2 targetPosition)
    {
        if (Unseen) return Over();
        var go = Spawn(flying, position);
        var marker = Spawn(ParticleMoveTargetPrefab, targetPosition);
        Spawn(burst, targetPosition);
        var move = go.GetComponent<ParticleMoveScript>();
        if (move is not null) move.target = marker;
        return go;
    }

    private GameObject Throw(ObjectTemplate flying, Vector2 position, Vector2 targetPosition)
    {
        if (Unseen) return Over();
        var go = Spawn(flying, position);
        var marker = Spawn(ParticleMoveTargetPrefab, targetPosition);
        var move = go.GetComponent<EffectMoveScript>();
        if (move is not null) move.target = marker;
        return go;
    }

    /// <summary>Shakes the world for a heavy hit, unless the player switched shaking off or no one sees it.</summary>
    public void ShakeScreen(float strength)
    {
        if (Unseen) return;
        var camera = World.MainCamera;
        camera?.GameObject.GetComponent<ScreenShake>()?.Shake(strength);
    }

    public void ChangeHPIcon(string? hpIcon)
    {
        if (!string.IsNullOrEmpty(hpIcon)) hpImage.Sprite = hpIcon;
    }

    /// <summary>Grows one bottom-bar icon to 1.5 times its size and back; a request while it pulses is dropped.</summary>
    public void PlayButtomUIChangeAnimation(E_ButtomUIAnimType e_ButtomUIAnimType)
    {
        // A pulse changes nothing but the icon's size on screen.
        if (Unseen || !IsFinished(e_ButtomUIAnimType)) return;
        var icon = IconOf(e_ButtomUIAnimType);
        if (icon is null) return;
        StartRoutine(ButtonmUIChangeAnimation(e_ButtomUIAnimType, icon));
    }

    private UiImage? IconOf(E_ButtomUIAnimType type) => type switch
    {
        E_ButtomUIAnimType.coin => coinImage,
        E_ButtomUIAnimType.hp => hpImage,
        E_ButtomUIAnimType.armor => armorImage,
        _ => crystalImage,
    };

    private bool IsFinished(E_ButtomUIAnimType type) => type switch
    {
        E_ButtomUIAnimType.coin => coinCorFinsh,
        E_ButtomUIAnimType.hp => hpCorFinsh,
        E_ButtomUIAnimType.armor => armorCorFinsh,
        _ => crystalCorFinsh,
    };

    private void SetFinished(E_ButtomUIAnimType type, bool value)
    {
        switch (type)
        {
            case E_ButtomUIAnimType.coin: coinCorFinsh = value; break;
            case E_ButtomUIAnimType.hp: hpCorFinsh = value; break;
            case E_ButtomUIAnimType.armor: armorCorFinsh = value; break;
            default: crystalCorFinsh = value; break;
        }
    }

    // Started by most taps in the window: its body is reused rather than an iterator.
    private IEnumerator<Wait> ButtonmUIChangeAnimation(E_ButtomUIAnimType type, UiImage icon) => IconPulse.Of(this, type, icon);

    /// <summary>Grows the icon from its size d to n = d × buttomUIChangeScale, then back, each way in half of buttomUIChangeSpeed seconds.</summary>
    private sealed class IconPulse : RoutineBody<IconPulse>
    {
        private const int Growing = 1, Shrinking = 2;
        private EffectManager effects = null!;
        private E_ButtomUIAnimType type;
        private GameObject go = null!;
        private Vector2 d, n, s;
        private float t;

        public static IconPulse Of(EffectManager effects, E_ButtomUIAnimType type, UiImage icon)
        {
            var body = Take();
            (body.effects, body.type, body.go) = (effects, type, icon.GameObject);
            return body;
        }

        protected override Wait? Next()
        {
            switch (Step)
            {
                case 0:
                    effects.SetFinished(type, false);
                    d = go.LocalScale;
                    n = d * effects.buttomUIChangeScale;
                    t = effects.buttomUIChangeSpeed * 0.5f;
                    s = d;
                    Step = Growing;
                    goto case Growing;
                case Growing:
                    if (go.LocalScale.X < n.X)
                    {
                        var step = (n.X - d.X) / t * effects.Time.AnimationDeltaTime;
                        s = new Vector2(Math.Clamp(s.X + step, d.X, n.X), Math.Clamp(s.Y + step, d.Y, n.Y));
                        go.LocalScale = s;
                        return Wait.NextFrame;
                    }
                    go.LocalScale = n;
                    Step = Shrinking;
                    goto case Shrinking;
                case Shrinking:
                    if (go.LocalScale.X > d.X)
                    {
                        var step = (n.X - d.X) / t * effects.Time.AnimationDeltaTime;
                        s = new Vector2(Math.Clamp(s.X - step, d.X, n.X), Math.Clamp(s.Y - step, d.Y, n.Y));
                        go.LocalScale = s;
                        return Wait.NextFrame;
                    }
                    go.LocalScale = d;
                    effects.SetFinished(type, true);
                    return null;
                default:
                    return NoSuchStep();
            }
        }

        protected override void LetGo() => (effects, go) = (null!, null!);
    }
}
