using Kestrune.Platform.Ui;

namespace Kestrune.Game.Presentation;

/// <summary>A health pickup flying into the health icon of the bottom bar.</summary>
public sealed class CollectHpEffect : IconPickupEffect
{
    public const string ArrivalName = "HpEffectCollider";

    protected override string ArrivalCollider => ArrivalName;

    protected override UiImage? Icon(EffectManager effects) => effects.hpImage;
}
