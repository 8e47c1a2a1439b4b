using static Kestrune.Game.Objects.DungenObjScript;

namespace Kestrune.Game.Buffs;

/// <summary>The treasure goblin runs off at the second move, taking its reward with it.</summary>
public sealed class Buff_Escape : CountdownBuff
{
    public Buff_Escape() : base("Buff_Escape", 2) { }

    protected override bool RepeatsAfterFiring => false;

    protected override void Act()
    {
        var game = Game;
        var self = Self;
        game.effectManager.CreateEscapeEffect(self.Position);
        game.gameObjectManager.ChangeObjToOther(self, E_DO_TYPE.BASE, "地板");
    }

    protected override string ActionText => "，它会带着财宝逃走";
}
