using Kestrune.Platform;

namespace Kestrune.Game.Presentation;

/// <summary>Removes its object when the effect's animation ends (the animation calls <see cref="EndAnim"/>).</summary>
public sealed class DestoryAfterPlaying : Behaviour
{
    public void EndAnim() => World.Destroy(GameObject);
}
