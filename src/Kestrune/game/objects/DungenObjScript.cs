using System.Text;
using Kestrune.Game.Buffs;
using Kestrune.Game.Run;
using Kestrune.Platform;
using Kestrune.Platform.Audio;
using static Kestrune.Game.Buffs.BuffManager;

namespace Kestrune.Game.Objects;

/// <summary>
/// Every object that can stand in a cell of the board. Turns a press and release into a tap
/// (a long rest into the detail view), dispatches the tap's buffs, resolves it through
/// <see cref="ClickDetail"/> and removes the object when the tap asks for it.
/// </summary>
public class DungenObjScript : Behaviour, IBuff
{
    public enum E_DO_TYPE
    {
        BASE = 0,
        ENEMY = 1,
        HEAL = 2,
        TREASURE = 3,
        SPECIAL = 4,
    }

    /// <summary>A press that rests longer than this opens the details instead of tapping.</summary>
    public const float LongPressSeconds = 0.3f;

    public int ID_X;
    public int ID_Y;
    public bool clickSuccess;
    public bool ingoreDetail;
    public bool removeDungenObj;
    private readonly List<BaseBuff> buffList = new();
    public bool disableSkill;
    public bool isLock;
    public bool canBeLock = true;
    public GameObject? lockEffect;
    public E_DO_TYPE e_type = E_DO_TYPE.BASE;
    public string[] DO_lables = [];
    public string DO_name = "Default";
    public string DO_ShowName = "";
    public string DO_detail = "这是一个默认的地牢物体";
    private float EnterTime;
    private BoxCollider2D? raycastHit2D;
    // Parts of the board tree, found on first use: a board object keeps its tree for life.
    private SpriteRenderer? picture;
    private TextMesh? valueText;
    private GameObject? bonusText;
    private GameObject? timerIcon;
    private GameObject? disabledIcon;

    protected static GameManager Game => GameManager.gameManager ?? throw new InvalidOperationException("no run is in progress");

    /// <summary>Seconds the current press has rested on the object.</summary>
    public float RestTime => EnterTime;

    /// <summary>Whether the kind's template carries the number badge ("ButtomData").</summary>
    public virtual bool ShowsNumber => true;

    public virtual List<BaseBuff> GetBuffList() => buffList;
    public virtual void ClearBuffList() => buffList.Clear();
    public virtual bool isPlayer() => false;

    /// <summary>Counts the placements of this object: a reused object in the same cell is not the one tapped before.</summary>
    public int Placement { get; private set; }

    public override void OnPointerDown()
    {
        var game = GameManager.gameManager;
        if (game is null) return;
        // A press bunched in behind an earlier tap must not overtake that tap's move start.
        game.RunPendingMove();
        // A press while input is closed still counts: its tap waits for input to open (see WaitingTaps).
        if (game.b_gameover || game.b_uiActive) return;
        EnterTime = 0;
        game.selectDungenObj = this;
    }

    public override void OnPointerOver()
    {
        var game = GameManager.gameManager;
        if (game is null || game.selectDungenObj != this) return;
        EnterTime += Time.DeltaTime;
        // The details open only while input is open; a press held through a turn opens them once it settles.
        if (EnterTime > LongPressSeconds && game.b_control && !game.b_gameover && !game.b_uiActive)
        {
            game.selectDungenObj = null;
            ShowDungenObjData();
        }
    }

    public override void OnPointerUp()
    {
        var game = GameManager.gameManager;
        if (game is null) return;
        raycastHit2D = Physics2D.OverlapPoint(World, Input.PointerWorldPosition);
        // A press can outlive the run: damage between taps may end it while the button is down,
        // and a panel opened meanwhile (a key, say) covers the board the release would tap.
        // While input is closed the tap waits its turn rather than being lost.
        if (raycastHit2D is not null
            && !game.b_gameover
            && !game.b_uiActive
            && game.selectDungenObj == this
            && raycastHit2D.GameObject.GetComponent<DungenObjScript>() == this
            && EnterTime <= LongPressSeconds
            && !isLock)
        {
            game.waitingTaps.Offer(game, this);
        }
        game.selectDungenObj = null;
        EnterTime = 0;
    }

    /// <summary>The tap: buffs first, then the object's own resolution, then removal or a settled turn.</summary>
    public void ClickDungenObj()
    {
        var game = Game;
        game.tapWatch?.TapStarting(game, this);
        Resolve(game);
        game.tapWatch?.TapResolved(game, this);
    }

    private void Resolve(GameManager game)
    {
        game.b_control = false;
        game.c_checkPlayerMove = game.StartRoutine(game.CheckPlayerMove());
        removeDungenObj = true;
        clickSuccess = true;
        ingoreDetail = false;
        game.buffManager.CallBuff(game.player.GetBuffList(), E_BuffTriggerTime.BeforePlayerClickDungenObj);
        game.buffManager.CallBuff(GetBuffList(), E_BuffTriggerTime.OnClick);
        // Enemies answer with a blow or a miss of their own; everything else with a light tap.
        if (e_type != E_DO_TYPE.ENEMY) game.effectManager.PlaySound(SoundId.Tap);
        if (!ingoreDetail) ClickDetail();
        // A tap that ended the run resolves nothing more: the object stays, nothing is counted or paid.
        if (game.b_gameover) return;
        if (removeDungenObj)
        {
            DungenObjDestory(true);
            return;
        }
        game.b_control = true;
    }

    /// <summary>Removal after a tap: counts it, pays an enemy's rewards and lets the object shrink away.</summary>
    public virtual void DungenObjDestory(bool isClick)
    {
        var game = Game;
        if (isClick) game.NowRoundClickNum += 1;
        if (e_type == E_DO_TYPE.ENEMY && this is DO_EnemyScipt enemy)
        {
            game.player.CRYSTAL += enemy.crystalNum;
            game.CollectCoin(enemy.coinNum, true, Position);
        }
        game.b_control = false;
        game.DestoryDungenObj(this);
    }

    public virtual void ShowDungenObjData()
    {
        var game = Game;
        game.debugManager.ShowAllBuffInDungenObj(this);
        // What a tap would do is asked before the panel opens: an open panel takes no taps.
        var detail = DetailText();
        if (Presentation.TapPreview.DetailLines(game, this) is { } preview) detail = detail + "\n" + preview;
        game.uIManager.ShowDungenObjDetail(detail, DO_ShowName, DO_lables);
    }

    /// <summary>The template's description, followed by what the object's live buffs do to it right now.</summary>
    public string DetailText()
    {
        StringBuilder? text = null;
        for (var i = 0; i < buffList.Count; i++)
        {
            if (buffList[i].disable || buffList[i].DetailLine() is not { } line) continue;
            (text ??= new StringBuilder(DO_detail)).Append('\n').Append(line);
        }
        return text?.ToString() ?? DO_detail;
    }

    /// <summary>The object's own effect of a tap. A missed tap keeps the object.</summary>
    public virtual void ClickDetail() => KeptByMiss();

    /// <summary>The rule every tap effect starts with: a missed tap keeps the object and does nothing else.</summary>
    protected bool KeptByMiss()
    {
        if (clickSuccess) return false;
        removeDungenObj = false;
        return true;
    }

    /// <summary>Reset on every placement: a reused object starts unlocked, with its skill on and no buffs.</summary>
    public virtual void InitData()
    {
        Placement++;
        disableSkill = false;
        isLock = false;
        canBeLock = true;
        if (Picture is { } picture) picture.Color = Rgba.White;
        EnterTime = 0;
        ClearBuffList();
    }

    public virtual void UpdateUI() { }

    /// <summary>A locked object's picture is dimmed in its own display, under whatever lock effect is drawn over it.</summary>
    public static readonly Rgba LockedTint = new(120, 120, 130);

    public void UpdateLock()
    {
        if (Picture is { } picture) picture.Color = (isLock ? LockedTint : Rgba.White).WithAlpha(picture.Opacity);
        var effects = Game.effectManager;
        if (isLock)
        {
            if (lockEffect is null || lockEffect.IsDestroyed) lockEffect = effects.CreateLockEffect(Position);
        }
        else if (lockEffect is not null)
        {
            if (!lockEffect.IsDestroyed) effects.DestoryLockEffect(lockEffect);
            lockEffect = null;
        }
    }

    /// <summary>Fades the object's picture (1 is solid), keeping its tint.</summary>
    public void SetPictureOpacity(float opacity)
    {
        if (Picture is { } picture) picture.Opacity = opacity;
    }

    /// <summary>Colours the number shown under the object, so a changed number shows why it changed.</summary>
    public void SetValueColor(Rgba color)
    {
        if (ValueText is { } value) value.Color = color;
    }

    /// <summary>The number shown under the object ("ButtomData/ValueText"); absent on templates without one.</summary>
    protected void SetValueText(string text)
    {
        if (ValueText is { } value) value.Text = text;
    }

    /// <summary>The picture ("Picture").</summary>
    protected SpriteRenderer? Picture => picture ??= GameObject.Find("Picture")?.GetComponent<SpriteRenderer>();

    /// <summary>The number under the object ("ButtomData/ValueText").</summary>
    protected TextMesh? ValueText => valueText ??= GameObject.Find("ButtomData")?.Find("ValueText")?.GetComponent<TextMesh>();

    /// <summary>What an aura adds to the number ("ButtomData/BonusText").</summary>
    protected GameObject? BonusText => bonusText ??= GameObject.Find("ButtomData")?.Find("BonusText");

    /// <summary>The countdown ("Icon_Timer").</summary>
    protected GameObject? TimerIcon => timerIcon ??= GameObject.Find("Icon_Timer");

    /// <summary>The disabled-skill marker ("icon_Disable").</summary>
    protected GameObject? DisabledIcon => disabledIcon ??= GameObject.Find("icon_Disable");
}
