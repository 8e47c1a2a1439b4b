namespace Kestrune.Platform.Ui;

/// <summary>Which open panel has the keys: a higher layer before a lower one, whatever was opened last.</summary>
public enum PanelLayer
{
    /// <summary>A screen's own panel: a detail card, a question, the altar's page, a help page.</summary>
    Panel,
    /// <summary>The ad service's video and its permission prompt, over every screen.</summary>
    Video,
    /// <summary>The settings panel, over everything it can be opened over.</summary>
    Settings,
}
