namespace Kestrune.Platform.Ui;

/// <summary>
/// A picture made elsewhere: the draw commands of another engine's frame (a run being watched
/// again), shown in this canvas's place among its elements, in their own order and at their own
/// canvas positions. Filled by whoever owns that engine; drawn as it was last filled.
/// </summary>
public sealed class UiPicture : UiElement
{
    private DrawCommand[] commands = new DrawCommand[256];

    public int Count { get; private set; }
    public ReadOnlySpan<DrawCommand> Commands => commands.AsSpan(0, Count);

    /// <summary>Takes the list's commands as they are now; the list may be rebuilt afterwards.</summary>
    public void CopyFrom(DrawList list)
    {
        if (commands.Length < list.Count) commands = new DrawCommand[Math.Max(list.Count, commands.Length * 2)];
        for (var i = 0; i < list.Count; i++) commands[i] = list[i];
        Count = list.Count;
    }
}
