namespace Tessera.Content.Scene;

/// <summary>The names the scene's templates are registered under, shared by the content that registers them and the code that makes objects from them.</summary>
public static class TemplateNames
{
    public const string BootScreen = "Templates/BootScreen";
    public const string TitleScreen = "Templates/TitleScreen";
    public const string MapScreen = "Templates/MapScreen";
    public const string PlayScreen = "Templates/PlayScreen";

    public const string Cube = "Templates/Cube";
    public const string Wall = "Templates/Wall";
    public const string Warp = "Templates/Warp";
    public const string OutMarker = "Templates/OutMarker";
    public const string Lift = "Templates/Lift";
    public const string LiftSource = "Templates/LiftSource";
    public const string Gold = "Templates/Gold";

    public const string Fade = "Templates/Fade";
    public const string CentreAd = "Templates/CentreAd";
    public const string ReviewSelect = "Templates/ReviewSelect";
    public const string ReviewStar = "Templates/ReviewStar";
    public const string NetworkNotice = "Templates/NetworkNotice";
    public const string Settings = "Templates/Settings";
}
