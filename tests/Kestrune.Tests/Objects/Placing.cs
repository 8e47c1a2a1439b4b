using Kestrune.Game.Objects;
using Kestrune.Tests.Support;
using static Kestrune.Game.Objects.DungenObjScript;

namespace Kestrune.Tests.Objects;

public static class Placing
{
    /// <summary>Puts a template of the run's tables into a cell in place of what stands there, ready to tap.</summary>
    public static T Place<T>(this GameHarness h, E_DO_TYPE type, string name, int x, int y) where T : DungenObjScript
    {
        var objects = h.Game.gameObjectManager;
        var placed = objects.ChangeObjToOther(h.At(x, y), type, name);
        objects.MoveDelayDungenObj();
        Assert.Equal(name, placed.DO_name);
        return Assert.IsAssignableFrom<T>(placed);
    }

    public static string Number(this DungenObjScript o) =>
        o.GameObject.Find("ButtomData/ValueText")!.GetComponent<Kestrune.Platform.TextMesh>()!.Text;
}
