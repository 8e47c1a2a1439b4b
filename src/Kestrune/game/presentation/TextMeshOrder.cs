using Kestrune.Platform;

namespace Kestrune.Game.Presentation;

/// <summary>Puts its object's text above the board's pictures: the "Effect" layer, order 4.</summary>
public sealed class TextMeshOrder : Behaviour
{
    public const int Order = 4;

    public override void Start()
    {
        var text = GameObject.GetComponent<TextMesh>();
        if (text is null) return;
        text.Layer = DrawLayer.Effect;
        text.Order = Order;
    }
}
