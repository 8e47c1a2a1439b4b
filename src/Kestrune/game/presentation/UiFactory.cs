/*
 * Builds the common pieces of a canvas: bare nodes, text, images, framed panels and buttons. The
 * canvas object gets no parent here, while the other elements are attached to a parent passed in,
 * so a screen is built from the top down. Each of those goes through the same node step, which
 * sets position and parent before a component is added. No state is kept beyond the shared
 * palette, which also supplies default colours.
 */
using System.Numerics;
using Kestrune.Platform;
using Kestrune.Platform.Ui;

namespace Kestrune.Game.Presentation;

/// <summary>Small helpers that build screen-space elements; positions are canvas pixels relative to the parent's centre.</summary>
public static class UiFactory
{
    public static readonly Rgba Panel = new(43, 38, 52, 0.97f);
    public static readonly Rgba PanelBorder = new(201, 162, 84);
    public static readonly Rgba Gold = new(244, 205, 110);
    public static readonly Rgba Ink = new(238, 232, 220);
    public static readonly Rgba Dim = new(150, 142, 160);
    public static readonly Rgba ButtonFace = new(120, 70, 40);
    public static readonly Rgba ButtonGreen = new(46, 110, 70);

    public static GameObject Canvas(string name, int sortOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent(new Canvas { SortOrder = sortOrder });
        return go;
    }

    public static GameObject Node(GameObject parent, string name, Vector2 position)
    {
        // The position is local, so moving the parent later carries this object along.
        var go = new GameObject(name) { LocalPosition = position };
        parent.AddChild(go);
        return go;
    }

    /// <summary>
    /// The colour is nullable because a static field cannot be a parameter's default value; null
    /// becomes Ink. The dark outline is applied whatever the colour.
    /// </summary>
    public static UiText Text(GameObject parent, string name, Vector2 position, Vector2 size, float fontSize, string text = "",
        Rgba? color = null, TextAlign align = TextAlign.Center, bool bold = false, bool wrap = false)
    {
        var go = Node(parent, name, position);
        return go.AddComponent(new UiText
        {
            Size = size,
            FontSize = fontSize,
            Text = text,
            Color = color ?? Ink,
            Align = align,
            Bold = bold,
            Wrap = wrap,
            Outline = new Rgba(0, 0, 0, 0.85f),
        });
    }

    /// <summary>
    /// A null colour becomes white here, not Ink as for text, and the image is no raycast target
    /// unless the caller asks.
    /// </summary>
    public static UiImage Image(GameObject parent, string name, Vector2 position, Vector2 size, string? sprite, Rgba? color = null,
        float cornerRadius = 0, bool raycast = false)
    {
        var go = Node(parent, name, position);
        return go.AddComponent(new UiImage
        {
            Size = size,
            Sprite = sprite,
            Color = color ?? Rgba.White,
            CornerRadius = cornerRadius,
            RaycastTarget = raycast,
        });
    }

    /// <summary>A framed panel that swallows the pointer so the world below cannot be tapped through it.</summary>
    public static UiImage PanelImage(GameObject parent, string name, Vector2 position, Vector2 size)
    {
        var img = Image(parent, name, position, size, null, Panel, 18, raycast: true);
        img.Border = PanelBorder;
        return img;
    }

    /// <summary>A rounded button with a text child (its first child carries the label).</summary>
    public static UiButton Button(GameObject parent, string name, Vector2 position, Vector2 size, string label, Action? onClick,
        Rgba? face = null, float fontSize = 26)
    {
        var go = Node(parent, name, position);
        // The face is no raycast target: the UiButton on this same object, given the same size,
        // holds the click action.
        go.AddComponent(new UiImage { Size = size, Color = face ?? ButtonFace, CornerRadius = 14, Border = PanelBorder, RaycastTarget = false });
        var button = go.AddComponent(new UiButton { Size = size, OnClick = onClick });
        // Placed at the button's centre with the button's own size, so the label's box covers the
        // whole face.
        Text(go, "Text", Vector2.Zero, size, fontSize, label, Ink, bold: true);
        return button;
    }
}
