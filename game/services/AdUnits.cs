namespace Tessera.Services;

/// <summary>Identifiers the ad networks know this game's ads by; settings of the build, recorded with every ad request.</summary>
public static class AdUnits
{
    public const string Banner = "tessera-banner";
    public const string Rectangle = "tessera-rectangle";
    public const string Interstitial = "tessera-interstitial";

    /// <summary>The secondary network's location identifier, shared by both of its slots.</summary>
    public const string SecondaryLocation = "48547";
}
