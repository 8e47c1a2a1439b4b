using System.Reflection;
using Kestrune.Game.Buffs;
using static Kestrune.Game.Buffs.BuffManager;

namespace Kestrune.Tests.Buffs;

/// <summary>
/// A hook runs only for the trigger times its buff lists, so a hook a buff overrides without
/// listing its time never fires, and a time it lists without a hook fires nothing.
/// </summary>
public class TriggerListTests
{
    private static readonly E_BuffTriggerTime[] AllTimes = Enum.GetValues<E_BuffTriggerTime>();

    /// <summary>The hook of a trigger time: the buff's method of the same name (the enumeration writes "HP" where the hook writes "Hp").</summary>
    private static MethodInfo HookOf(Type buff, E_BuffTriggerTime time) =>
        buff.GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .Single(m => m.GetParameters().Length == 0 && string.Equals(m.Name, time.ToString(), StringComparison.OrdinalIgnoreCase));

    private static bool Overrides(Type buff, E_BuffTriggerTime time) => HookOf(buff, time).DeclaringType != typeof(BaseBuff);

    /// <summary>Every buff the game can build: the concrete kinds derived from <see cref="BaseBuff"/> in the game's assembly.</summary>
    public static TheoryData<string> BuffKinds()
    {
        var data = new TheoryData<string>();
        foreach (var type in typeof(BaseBuff).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(BaseBuff)) && !t.IsAbstract).OrderBy(t => t.Name))
            data.Add(type.FullName!);
        return data;
    }

    /// <summary>Built as the game builds it, through its shortest constructor: optional arguments take their defaults, others the smallest sensible value.</summary>
    private static BaseBuff Build(Type type)
    {
        var constructor = type.GetConstructors().OrderBy(c => c.GetParameters().Length).First();
        var args = constructor.GetParameters().Select(p => p.HasDefaultValue ? p.DefaultValue : p.ParameterType == typeof(int) ? 1 : p.ParameterType == typeof(bool) ? false : throw new InvalidOperationException($"{type.Name}: no value for {p.Name}")).ToArray();
        return (BaseBuff)constructor.Invoke(args);
    }

    [Fact]
    public void Each_trigger_time_fires_the_hook_of_its_name_and_only_that_one()
    {
        using var f = new BuffFixture();
        var (owner, list) = f.Holder();
        foreach (var time in AllTimes)
        {
            var probe = new EveryHook { triggerTimes = [time], addType = E_BuffAddType.NewBuff };
            f.Buffs.AddBuff(probe, owner, owner);
            probe.Ran.Clear();
            f.Buffs.CallBuff(list, time);
            Assert.Equal([HookOf(typeof(EveryHook), time).Name], probe.Ran);
            probe.disable = true;
        }
    }

    [Theory]
    [MemberData(nameof(BuffKinds))]
    public void A_buff_lists_exactly_the_trigger_times_whose_hooks_it_has(string kind)
    {
        var type = typeof(BaseBuff).Assembly.GetType(kind)!;
        var buff = Build(type);
        var listed = buff.triggerTimes ?? [];
        var unheard = AllTimes.Where(t => Overrides(type, t) && !listed.Contains(t)).ToList();
        Assert.True(unheard.Count == 0, $"{type.Name} has hooks for {string.Join(", ", unheard)} but does not list them, so they never run");
        // The base hooks of move and floor starts count a limited buff down, so listing them is
        // enough; every other base hook does nothing, and a time listed without a hook of its own is a slip.
        var idle = listed.Where(t => !Overrides(type, t) && t is not (E_BuffTriggerTime.OnPlayerMoveStart or E_BuffTriggerTime.OnRoundStart)).ToList();
        Assert.True(idle.Count == 0, $"{type.Name} lists {string.Join(", ", idle)} but has no hook for them");
        Assert.Equal(listed.Length, listed.Distinct().Count());
    }

    /// <summary>Overrides every hook and notes which ran.</summary>
    private sealed class EveryHook : BaseBuff
    {
        public List<string> Ran { get; } = [];

        public override void OnDODestory() => Ran.Add(nameof(OnDODestory));
        public override void BeforePlayerClickDungenObj() => Ran.Add(nameof(BeforePlayerClickDungenObj));
        public override void OnClick() => Ran.Add(nameof(OnClick));
        public override void OnBuffCreate() => Ran.Add(nameof(OnBuffCreate));
        public override void OnBuffRemove() => Ran.Add(nameof(OnBuffRemove));
        public override void OnRoundStart() => Ran.Add(nameof(OnRoundStart));
        public override void OnPlayerMoveStart() => Ran.Add(nameof(OnPlayerMoveStart));
        public override void OnPlayerHpChange() => Ran.Add(nameof(OnPlayerHpChange));
        public override void OnPlayerKillEnemyByAttack() => Ran.Add(nameof(OnPlayerKillEnemyByAttack));
        public override void BeforePlayerTakeCounterattack() => Ran.Add(nameof(BeforePlayerTakeCounterattack));
        public override void OnCoinCollect() => Ran.Add(nameof(OnCoinCollect));
        public override void OnBuffTranlate() => Ran.Add(nameof(OnBuffTranlate));
    }
}
