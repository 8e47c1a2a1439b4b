using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Game.Presentation;

/// <summary>Drifts its object upwards, slowing down: floating texts and numbers.</summary>
public sealed class RiseEffect : Behaviour
{
    public float speed = 1.2f;
    public float slowing = 1.5f;

    public override void Update()
    {
        if (speed > 0) Engine.RequestFrame();
        GameObject.LocalPosition += new Vector2(0, speed * Time.DeltaTime);
        speed = Math.Max(0, speed - slowing * Time.DeltaTime);
    }
}
