using System.Numerics;
using Tessera.Platform;
using Tessera.Platform.Render;
using Tessera.Platform.Scene;
using Tessera.Services.Ads;

namespace Tessera.Services;

/// <summary>A notice near the top of the interface that says for a few seconds where a share went; above everything, taking no touches.</summary>
public sealed class ShareNotice : Component
{
    public const string ObjectName = "share notice";
    public const float Seconds = 4;
    const int Order = 1200;
    /// <summary>How far below the top of the interface the notice sits: clear of the buttons along the top edge.</summary>
    const float BelowTop = 1.45f;
    static readonly Color Face = new(0.08f, 0.1f, 0.16f, 0.92f);

    TextLabel? label;
    float timer;

    /// <summary>The text of the notice on screen, or null when none is.</summary>
    public static string? Showing =>
        Scene.Find(ObjectName) is { ActiveSelf: true } o ? o.GetComponent<ShareNotice>()!.label!.Text : null;

    public static void Show(string text)
    {
        var o = Scene.Find(ObjectName) ?? Build();
        var notice = o.GetComponent<ShareNotice>()!;
        notice.label!.Text = text;
        notice.timer = Seconds;
        o.SetActive(true);
        notice.Place();
    }

    static SceneObject Build()
    {
        var o = new SceneObject(ObjectName);
        o.AddComponent(new SpriteRenderer { Size = new Vector2(5.3f, 1.0f), Fill = Face, Shape = SpriteShape.RoundedRectangle, SortingOrder = Order });
        var text = new SceneObject("text");
        var notice = o.AddComponent(new ShareNotice());
        notice.label = text.AddComponent(new TextLabel { FontSize = 0.27f, MaxWidth = 5.0f, SortingOrder = Order + 1 });
        o.AddChild(text);
        World.Current.AddRoot(o);
        return o;
    }

    public override void OnFrameLate()
    {
        Place();
        timer -= Time.DeltaTime;
        if (!(timer > 0)) GameObject.SetActive(false);
    }

    void Place()
    {
        if (AdTap.UiCamera() is not { } camera) return;
        var top = camera.GameObject.Position.Y + camera.OrthographicSize;
        GameObject.LocalPosition = new Vector3(camera.GameObject.Position.X, top - BelowTop, 0);
    }
}
