using System.Globalization;

namespace Kestrune.Game.Meta;

/// <summary>The help panel of the character screen: how to play, for someone who never has.</summary>
public static class HelpText
{
    public const string Title = "游戏说明";

    private const string Heading = "<color=#F4CD6E><b>";
    private const string End = "</b></color>";

    /// <summary>The text, with the floor's tap count as the scene content sets it.</summary>
    public static string Body(int tapsPerFloor) =>
        Heading + "目标" + End + "\n"
        + "在3×3的地牢格子里一层一层向下探索，走得越深越好。每个角色都会记下自己的最高到达层数。\n\n"
        + Heading + "点击" + End + "\n"
        + "点击格子里的物体与它互动。每层可以点击" + tapsPerFloor.ToString(CultureInfo.InvariantCulture)
        + "次，次数用完或格子被清空，就会进入下一层。\n\n"
        + Heading + "战斗" + End + "\n"
        + "敌人身上的数字是它的生命。点击敌人时，你用当前的生命攻击它：普通敌人一击即倒，但它会用受击前的生命反击你。"
        + "护甲可以抵挡反击伤害，但每次至少受到1点伤害。生命降到0，本次冒险就结束了。\n\n"
        + Heading + "物品" + End + "\n"
        + "药水恢复生命。打倒敌人可以获得水晶和金币。诅咒物品用水晶换取护甲或金币，水晶不够时会受到伤害；"
        + "祭坛可以用水晶换取祝福。金币在冒险结束后依然保留。\n\n"
        + Heading + "查看" + End + "\n"
        + "按住任意物体不放，可以查看它的说明；点击左下角的头像，可以查看角色与已购买的升级。\n\n"
        + Heading + "角色与升级" + End + "\n"
        + "用金币解锁新角色，每个角色都有独特的能力。大多数角色有三项升级，需要按顺序购买，等级从初级一直升到大师。";
}
