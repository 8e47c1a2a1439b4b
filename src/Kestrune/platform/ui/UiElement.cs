using System.Numerics;

namespace Kestrune.Platform.Ui;

/// <summary>A screen-space element: a rectangle of <see cref="Size"/> pixels centred on its object.</summary>
public abstract class UiElement : Component
{
    public Vector2 Size { get; set; } = new(100, 40);
    /// <summary>Whether the element takes the pointer (and hides the world below it from the pointer).</summary>
    public bool RaycastTarget { get; set; }

    public bool IsLive => Enabled && GameObject.ActiveInHierarchy;

    public bool Contains(Vector2 canvasPoint) => Covers(GameObject.Position, GameObject.WorldScale, canvasPoint);

    /// <summary>Whether the element, its object at this canvas position and scale, covers the point.</summary>
    internal bool Covers(Vector2 center, Vector2 scale, Vector2 canvasPoint)
    {
        var half = new Vector2(MathF.Abs(Size.X * scale.X), MathF.Abs(Size.Y * scale.Y)) / 2;
        return canvasPoint.X >= center.X - half.X && canvasPoint.X <= center.X + half.X
            && canvasPoint.Y >= center.Y - half.Y && canvasPoint.Y <= center.Y + half.Y;
    }

    /// <summary>A press and release on this element: a button fires when interactable; behaviours on the object hear the click.</summary>
    internal void Click()
    {
        var button = GameObject.GetComponent<UiButton>();
        if (button is not null)
        {
            if (!button.Interactable)
            {
                button.OnDisabledClick?.Invoke();
                return;
            }
            GameObject.World?.Engine.Sound.Play(Audio.SoundId.Button);
            button.OnClick?.Invoke();
        }
        var comps = GameObject.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b.IsActiveAndEnabled) b.OnPointerClick();
    }

    private (Vector2 Size, bool RaycastTarget) builtElement;

    internal override void Remember()
    {
        base.Remember();
        builtElement = (Size, RaycastTarget);
    }

    internal override void Restore()
    {
        base.Restore();
        (Size, RaycastTarget) = builtElement;
    }
}
