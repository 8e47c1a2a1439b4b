using Kestrune.Platform.Ui;

namespace Kestrune.Game.Presentation;

/// <summary>A coin pickup flying into the coin icon of the bottom bar.</summary>
public sealed class CollectCoinEffect : IconPickupEffect
{
    public const string ArrivalName = "CoinEffectCollider";

    protected override string ArrivalCollider => ArrivalName;

    protected override UiImage? Icon(EffectManager effects) => effects.coinImage;
}
