using System.Numerics;
using Kestrune.Platform;
using Kestrune.Platform.Ui;

namespace Kestrune.Game.Presentation;

/// <summary>
/// Factory of short-lived visual effects and the pulse of the bottom-bar icons. Effects never
/// change game state; they remove themselves, or are removed by whoever asked for a marker.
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

    public UiImage coinImage = null!;
    public UiImage hpImage = null!;
    public UiImage armorImage = null!;
    public UiImage crystalImage = null!;
    public float buttomUIChangeScale = 1.5f;
    public float buttomUIChangeSpeed = 1f;
    public bool coinCorFinsh = true;
    public bool hpCorFinsh = true;
    public bool armorCorFinsh = true;
    public bool crystalCorFinsh = true;

    public UiImage HPIMAGE => hpImage;
    public UiImage COINIMAGE => coinImage;

    public GameObject CreateLockEffect(Vector2 position) => Marker("lock", position + new Vector2(0.45f, 0.45f), 0.55f);
    public void DestoryLockEffect(GameObject obj) => World.Destroy(obj);

    public GameObject CreateCollectCoinEffect(Vector2 position) => Burst("fx_coin", position, 0.7f);
    public GameObject CreateCollectHPEffect(Vector2 position) => Burst("fx_heal", position, 0.7f);
    public GameObject CreatePlayerAttackEffect(Vector2 position) => Burst("fx_hit", position, 1.2f);

    public void CreateMissText(Vector2 position) => FloatingText("MISS", position + new Vector2(0, 1));

    /// <summary>A floating text above the position; an empty text shows the default attack text.</summary>
    public void CreateAttackText(Vector2 position, string text) => FloatingText(string.IsNullOrEmpty(text) ? "先攻!" : text, position + new Vector2(0, 1));
    public void CreateBladeSkillEffet(Vector2 position) => Burst("fx_knife", position + new Vector2(0, 1), 0.8f);
    public void CreateLightSkillEffet(Vector2 position) => Burst("fx_holy", position + new Vector2(0, 1), 0.8f);
    public void CreateBuyMedicineEffect(Vector2 position) => Burst("fx_medicine", position + new Vector2(0, 1), 0.8f);

    public GameObject CreateHunterMarkEffect(Vector2 position) => Marker("fx_mark", position + new Vector2(-0.45f, 0.45f), 0.5f);
    public void DestoryHunterMarkEffect(GameObject obj) => World.Destroy(obj);
    public GameObject CreatePosionPotionEffect(Vector2 position) => Marker("fx_poison", position + new Vector2(-0.45f, 0.45f), 0.55f);
    public void DestoryPosionPotionEffect(GameObject obj) => World.Destroy(obj);
    public GameObject CreateGoblinCaptaionEffect(Vector2 position) => Marker("fx_aura", position + new Vector2(0.45f, 0.45f), 0.5f);
    public void DestoryGoblinCaptionEffect(GameObject obj) => World.Destroy(obj);
    public GameObject CreateShamanAddHpEffect(Vector2 position) => Burst("fx_heal", position, 0.9f);
    public void DestoryShamanAddHpEffect(GameObject obj) => World.Destroy(obj);

    public GameObject CreateTrollAddHpEffect(Vector2 position) => Burst("fx_heal", position, 0.9f);
    public GameObject CreateEscapeEffect(Vector2 position) => Burst("fx_escape", position, 1.1f);
    public GameObject CreateDemonAttackEffect(Vector2 position) => Fly("fx_demon", position, PlayerPosition, "fx_hit");
    public GameObject CreateArrowAttackEffect(Vector2 position) => Fly("fx_arrow", position, PlayerPosition, "fx_hit");
    public GameObject CreatePlayerVampireSkillEffect(Vector2 position) => Burst("fx_drain", position, 1.1f);
    public GameObject CreatePurifyEffect(Vector2 position, Vector2 targetPosition) => Fly("fx_purify", position, targetPosition, "fx_purify");
    public GameObject CreateHolyEffect(Vector2 position, Vector2 targetPosition) => Fly("fx_holy", position, targetPosition, "fx_holy");
    public GameObject CreatePlayerArrowSkillEffect(Vector2 position, Vector2 targetPosition) => Fly("fx_arrow", position, targetPosition, null);
    public GameObject CreatePlayerAssasssinSkillEffect(Vector2 position, Vector2 targetPosition) => Fly("fx_knife", position, targetPosition, null);

    /// <summary>Where the player sits on screen (the portrait): arrows and blows fly there.</summary>
    public Vector2 PlayerPosition { get; set; } = new(-1.84f, -3.78f);

    public void ChangeHPIcon(string? hpIcon)
    {
        if (!string.IsNullOrEmpty(hpIcon)) hpImage.Sprite = hpIcon;
    }

    private GameObject Marker(string sprite, Vector2 position, float size)
    {
        var go = new GameObject(sprite) { Tag = EffectTag, LocalPosition = position };
        go.AddComponent(new SpriteRenderer { Sprite = sprite, Size = new Vector2(size), Layer = DrawLayer.Effect });
        return World.Add(go);
    }

    private GameObject Fly(string sprite, Vector2 from, Vector2 to, string? arrival)
    {
        var go = Marker(sprite, from, 0.7f);
        go.AddComponent(new FlyToEffect { targetPosition = to, arrivalSprite = arrival });
        return go;
    }

    internal GameObject Burst(string sprite, Vector2 position, float size)
    {
        var go = Marker(sprite, position, size);
        go.AddComponent(new FadeOutEffect());
        return go;
    }

    private GameObject FloatingText(string text, Vector2 position)
    {
        var go = new GameObject("text") { Tag = EffectTag, LocalPosition = position };
        go.AddComponent(new TextMesh { Text = text, Size = 0.45f, Bold = true, Color = new Rgba(255, 240, 200), Outline = Rgba.Black, Layer = DrawLayer.Effect });
        go.AddComponent(new FadeOutEffect { lifeTime = 0.8f });
        return World.Add(go);
    }

    /// <summary>Grows one bottom-bar icon to 1.5 times its size and back; a request while it pulses is dropped.</summary>
    public void PlayButtomUIChangeAnimation(E_ButtomUIAnimType e_ButtomUIAnimType)
    {
        if (IsPulsing(e_ButtomUIAnimType)) return;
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

    private bool IsPulsing(E_ButtomUIAnimType type) => !(type switch
    {
        E_ButtomUIAnimType.coin => coinCorFinsh,
        E_ButtomUIAnimType.hp => hpCorFinsh,
        E_ButtomUIAnimType.armor => armorCorFinsh,
        _ => crystalCorFinsh,
    });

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

    private IEnumerator<Wait> ButtonmUIChangeAnimation(E_ButtomUIAnimType type, UiImage icon)
    {
        SetFinished(type, false);
        var go = icon.GameObject;
        var d = go.LocalScale;
        var n = d * buttomUIChangeScale;
        var t = buttomUIChangeSpeed * 0.5f;
        var s = d;
        while (go.LocalScale.X < n.X)
        {
            var step = (n.X - d.X) / t * Time.AnimationDeltaTime;
            s = new Vector2(Math.Clamp(s.X + step, d.X, n.X), Math.Clamp(s.Y + step, d.Y, n.Y));
            go.LocalScale = s;
            yield return Wait.NextFrame;
        }
        go.LocalScale = n;
        while (go.LocalScale.X > d.X)
        {
            var step = (n.X - d.X) / t * Time.AnimationDeltaTime;
            s = new Vector2(Math.Clamp(s.X - step, d.X, n.X), Math.Clamp(s.Y - step, d.Y, n.Y));
            go.LocalScale = s;
            yield return Wait.NextFrame;
        }
        go.LocalScale = d;
        SetFinished(type, true);
    }
}
