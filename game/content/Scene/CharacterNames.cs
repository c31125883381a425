namespace Tessera.Content.Scene;

/// <summary>The names of the character, its probes and the camera markers in the play screen, shared by the template that makes them and the play code that finds them.</summary>
public static class CharacterNames
{
    public const string Character = "PlayerBase";
    public const string RevealProbe = "RevealProbe";
    public const string LeftFootProbe = "LeftFootProbe";
    public const string RightFootProbe = "RightFootProbe";
    public const string LeftHeadProbe = "LeftHeadProbe";
    public const string RightHeadProbe = "RightHeadProbe";
    public const string FloorProbe = "FloorProbe";
    public const string PickupProbe = "PickupProbe";
    public const string CameraMarkerTop = "CameraMarkerUp";
    public const string CameraMarkerBottom = "CameraMarkerDown";
    public const string CameraMarkerLeft = "CameraMarkerLeft";
    public const string CameraMarkerRight = "CameraMarkerRight";
}
