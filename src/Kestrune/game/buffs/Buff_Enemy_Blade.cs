using Kestrune.Game.Objects;
using static Kestrune.Game.Buffs.BuffManager;

namespace Kestrune.Game.Buffs;

/// <summary>Tapping the object throws a knife at a random enemy: 1 point of damage that is not a blow, so a kill pays nothing.</summary>
public sealed class Buff_Enemy_Blade : BaseBuff
{
    public const string Text = "飞刀投掷";

    private static readonly E_BuffTriggerTime[] TriggerTimes = [E_BuffTriggerTime.OnClick];

    public Buff_Enemy_Blade()
    {
        buffName = "Buff_Enemy_Blade";
        buffType = E_BuffType.Other;
        triggerTimes = TriggerTimes;
        addType = E_BuffAddType.OverrideBuff;
        continueTime = -1;
        continueRoundTime = -1;
        buffValue = 1;
    }

    public override void OnClick()
    {
        var game = Game;
        if (Owner?.GetComponent<DungenObjScript>() is not { } self) return;
        if (EnemyPick.Random(game, null) is not { } target) return;
        game.effectManager.CreatePlayerAssasssinSkillEffect(self.Position, target.Position);
        game.effectManager.CreateAttackText(target.Position, Text);
        target.DamageCharcter(buffValue, true, true);
    }
}
