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
    float stageNameTimer;

    void ShowStageName()
    {
        var name = ScreenRoot!.Require(ScreenNames.Play.StageNamePath);
        ScreenRoot.Require(ScreenNames.Play.StageNameTextPath).RequireComponent<TextLabel>().Text = StageNames.Of(this.Session.World, this.Session.Progress.Stage);
        name.SetActive(true);
        stageNameTimer = StageNameSeconds;
    }

    void StepStageName()
    {
        if (!(stageNameTimer > 0)) return;
        stageNameTimer = (float)(stageNameTimer - FrameTime);
        if (stageNameTimer > 0) return;
        stageNameTimer = 0;
        ScreenRoot!.Require(ScreenNames.Play.StageNamePath).SetActive(false);
    }
}
