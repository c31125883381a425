namespace Tessera.Content.Scene;

/// <summary>
/// The names of the start scene's shared objects, used both where the scene
/// makes them and where the game's code finds them, so the two cannot drift
/// apart. The controllers under <see cref="System"/> are named after their
/// classes.
/// </summary>
public static class StartSceneNames
{
    public const string System = "System";
    public const string UiCamera = "UI Camera";
    public const string StageCamera = "Stage Camera";
    public const string FocusRing = "FocusRing";
    public const string MusicChannel = "AudioBGM";
    public const string EffectChannel0 = "AudioSE0";
    public const string EffectChannel1 = "AudioSE1";
    public const string EffectChannel2 = "AudioSE2";
    public const string FixedEffectChannel = "AudioSE3";

    /// <summary>The holder objects of the current stage's two pictures.</summary>
    public const string StagePictures = "StagePictures";
    public const string MapPicture = "map";
    public const string DataPicture = "map_data";

    public const string UiCameraPath = System + "/" + UiCamera;
    public const string StageCameraPath = System + "/" + StageCamera;
    public const string FocusRingPath = System + "/" + FocusRing;
    public const string MusicChannelPath = System + "/" + MusicChannel;
    public const string EffectChannel0Path = System + "/" + EffectChannel0;
    public const string EffectChannel1Path = System + "/" + EffectChannel1;
    public const string EffectChannel2Path = System + "/" + EffectChannel2;
    public const string FixedEffectChannelPath = System + "/" + FixedEffectChannel;
    public const string MapPicturePath = StagePictures + "/" + MapPicture;
    public const string DataPicturePath = StagePictures + "/" + DataPicture;
}
