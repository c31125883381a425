using System.Numerics;
using Tessera.Platform;
using Tessera.Platform.Render;
using Tessera.Platform.Scene;
using Tessera.Services.Ads;

namespace Tessera.Services;

/// <summary>A notice near the top of the interface that says for a few seconds where a share went; above everything, taking no touches.</summary>
public sealed class ShareNotice : Component
{
    public const string OBJECT_NAME = "share notice";
    public const float SECONDS = 4;
    const int ORDER = 1200;
    /// <summary>How far below the top of the interface the notice sits: clear of the buttons along the top edge.</summary>
    const float BELOW_TOP = 1.45f;
    static readonly Color Face = new(0.08f, 0.1f, 0.16f, 0.92f);

    TextLabel? label;
    float timer;

    /// <summary>The text of the notice on screen, or null when none is.</summary>
    public static string? Showing =>
        Scene.Find(OBJECT_NAME) is { ActiveSelf: true } o ? o.GetComponent<ShareNotice>()!.label!.Text : null;

    public static void Show(string text)
    {
        var o = Scene.Find(OBJECT_NAME) ?? Build();
        var notice = o.GetComponent<ShareNotice>()!;
        notice.label!.Text = text;
        notice.timer = SECONDS;
        o.SetActive(true);
        notice.place();
    }

    static SceneObject Build()
    {
        var o = new SceneObject(OBJECT_NAME);
        o.AddComponent(new SpriteRenderer { Size = new Vector2(5.3f, 1.0f), Fill = Face, Shape = SpriteShape.RoundedRectangle, SortingOrder = ORDER });
        var text = new SceneObject("text");
        var notice = o.AddComponent(new ShareNotice());
        notice.label = text.AddComponent(new TextLabel { FontSize = 0.24f, MaxWidth = 5.0f, SortingOrder = ORDER + 1 });
        o.AddChild(text);
        World.Current.AddRoot(o);
        return o;
    }

    public override void onFrameLate()
    {
        place();
        timer -= Time.DeltaTime;
        if (!(timer > 0)) GameObject.SetActive(false);
    }

    void place()
    {
        if (AdTap.UiCamera() is not { } camera) return;
        var top = camera.GameObject.Position.Y + camera.OrthographicSize;
        GameObject.LocalPosition = new Vector3(camera.GameObject.Position.X, top - BELOW_TOP, 0);
    }
}
