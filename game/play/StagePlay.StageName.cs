using Tessera.Content;
using Tessera.Content.Scene;
using Tessera.Flow;
using Tessera.Platform.Render;

namespace Tessera.Play;

/// <summary>The stage's name, shown for a few seconds after an arrival by a warp or from the map, so the player knows where they are.</summary>
public sealed partial class StagePlay
{
    public const float StageNameSeconds = 3;

    /// <summary>How much longer the name shows; 0 when it is hidden.</summary>
    public float StageNameTimer;

    void ShowStageName()
    {
        var name = ScreenRoot!.Require(ScreenNames.Play.StageNamePath);
        ScreenRoot.Require(ScreenNames.Play.StageNameTextPath).RequireComponent<TextLabel>().Text = StageNames.Of(this.Session.World, this.Session.Progress.Stage);
        name.SetActive(true);
        StageNameTimer = StageNameSeconds;
    }

    void StepStageName()
    {
        if (!(StageNameTimer > 0)) return;
        StageNameTimer = (float)(StageNameTimer - FrameTime);
        if (StageNameTimer > 0) return;
        StageNameTimer = 0;
        ScreenRoot!.Require(ScreenNames.Play.StageNamePath).SetActive(false);
    }
}
