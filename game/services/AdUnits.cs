namespace Tessera.Services;

/// <summary>Identifiers the ad networks know this game's ads by; settings of the build, recorded with every ad request.</summary>
public static class AdUnits
{
    public const string BANNER = "tessera-banner";
    public const string RECTANGLE = "tessera-rectangle";
    public const string INTERSTITIAL = "tessera-interstitial";

    /// <summary>The secondary network's location identifier, shared by both of its slots.</summary>
    public const string SECONDARY_LOCATION = "48547";
}
