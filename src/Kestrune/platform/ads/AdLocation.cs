/*
 * Holds a coordinate pair as an immutable value, without checking ranges.
 */
namespace Kestrune.Platform.Ads;

public readonly record struct AdLocation(double Latitude, double Longitude);
