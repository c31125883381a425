using System.Numerics;
using Tessera.Platform;
using Tessera.Platform.Render;
using Tessera.Platform.Scene;
using Tessera.Services.Ads;

namespace Tessera.Services;

/// <summary>
/// A notice near the top of the interface that says for a few seconds what
/// an action did where nothing else on screen would (where a share went, an
/// address opened or not); above everything, taking no touches. Its lines
/// break at spaces and after the slashes of a path, and its panel grows with
/// them, so a long path never runs out of it.
/// </summary>
public sealed class Notice : Component
{
    public const string ObjectName = "notice";
    public const float Seconds = 4;
    /// <summary>A brief notice: something went as asked, nothing to read twice.</summary>
    public const float BriefSeconds = 2;

    // Where the notice sits and how it is drawn, all in one place.
    const int Order = 1200;
    /// <summary>How far below the top of the interface the notice's top edge sits: clear of the buttons along the top edge.</summary>
    const float BelowTop = 0.95f;
    const float Width = 5.3f;
    const float FontSize = 0.27f;
    const float LineHeight = FontSize * 1.15f;
    const float Padding = 0.25f;
    /// <summary>Characters a line holds at most: the widest Latin text of that size fits the panel.</summary>
    const int LineCharacters = 39;
    static readonly Color Face = new(0.08f, 0.1f, 0.16f, 0.92f);

    TextLabel? label;
    SpriteRenderer? panel;
    float timer;

    /// <summary>The text of the notice on screen in <paramref name="world"/> (its lines joined by line breaks), or null when none is.</summary>
    public static string? Showing(World world) =>
        world.Find(ObjectName) is { ActiveSelf: true } o ? o.GetComponent<Notice>()!.label!.Text : null;

    public static void Show(World world, string text, float seconds = Seconds)
    {
        var o = world.Find(ObjectName) ?? Build(world);
        var notice = o.GetComponent<Notice>()!;
        var lines = Wrap(text, LineCharacters);
        notice.label!.Text = string.Join('\n', lines);
        notice.panel!.Size = new Vector2(Width, lines.Count * LineHeight + 2 * Padding);
        notice.timer = seconds;
        o.SetActive(true);
        notice.Place();
    }

    static SceneObject Build(World world)
    {
        var o = new SceneObject(ObjectName);
        var notice = o.AddComponent(new Notice());
        notice.panel = o.AddComponent(new SpriteRenderer { Size = new Vector2(Width, 1.0f), Fill = Face, Shape = SpriteShape.RoundedRectangle, SortingOrder = Order });
        var text = new SceneObject("text");
        notice.label = text.AddComponent(new TextLabel { FontSize = FontSize, MaxWidth = Width - 2 * Padding, SortingOrder = Order + 1 });
        o.AddChild(text);
        world.AddRoot(o);
        return o;
    }

    /// <summary>
    /// The text's lines at most <paramref name="width"/> characters long: its
    /// own line breaks kept, others put at the last space or after the last
    /// slash that fits; a word longer than a line (a name without either) is
    /// cut only where nothing else can be.
    /// </summary>
    public static List<string> Wrap(string text, int width)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var rest = paragraph.Trim();
            while (rest.Length > width)
            {
                var cut = rest.LastIndexOf(' ', width);
                var slash = rest.LastIndexOf('/', width - 1);
                var at = Math.Max(cut, slash + 1);
                if (at <= 0) at = width;
                lines.Add(rest[..at].TrimEnd());
                rest = rest[at..].TrimStart();
            }
            lines.Add(rest);
        }
        return lines;
    }

    public override void OnFrameLate()
    {
        Place();
        timer -= World.Clock.DeltaTime;
        if (!(timer > 0)) GameObject.SetActive(false);
    }

    void Place()
    {
        if (AdTap.UiCamera(World) is not { } camera) return;
        var top = camera.GameObject.Position.Y + camera.OrthographicSize;
        GameObject.LocalPosition = new Vector3(camera.GameObject.Position.X, top - BelowTop - panel!.Size.Y / 2, 0);
    }
}
