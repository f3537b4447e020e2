/*
 * Builds a dialog as a tree of engine objects and lists it, with its address and type, for the
 * content builder. The list holds the factory method, which receives the assets it needs to
 * resolve the panel sprite. Every object comes from one helper that sets parent, position and
 * size, and labels add text on top of it.
 */
using System.Numerics;
using ContentBuilder.Templates;
using Platform.Assets.Engine;
using Platform.Engine;
using Platform.Engine.Objects;
using Platform.Engine.UI;

namespace Zorv.Content.Templates;

/// <summary>Templates written in C# with the engine's types; the content builder writes them in the template format.</summary>
public static class DemoTemplates
{
    public const string DialogAddress = "Local/Demo/DemoDialog.prefab";
    public const string PanelSprite = "Local/Demo/panel.png";

    public static IReadOnlyList<AuthoredTemplate> All { get; } =
    [
        new(DialogAddress, EngineAssets.TemplateType, Dialog),
    ];

    /// <summary>A panel with a title, a message and an OK button, laid out on a 480 × 240 rectangle.</summary>
    private static EngineObject Dialog(TemplateAssets assets)
    {
        var root = UI("DemoDialog", null, Vector2.Zero, new Vector2(480, 240));
        var background = root.AddComponent<Image>();
        background.Sprite = assets.Sprite(PanelSprite);
        background.Type = ImageType.Sliced;

        Label("Title", root, new Vector2(0, 80), "お知らせ", 28);
        Label("Message", root, new Vector2(0, 10), "ダウンロードが完了しました。", 20);

        var button = UI("OkButton", root, new Vector2(0, -80), new Vector2(160, 48));
        var face = button.AddComponent<Image>();
        face.Color = new Color(0.25f, 0.55f, 0.9f, 1f);
        // The button needs a graphic to show its state on, hence the image added just before.
        button.AddComponent<Button>().TargetGraphic = face;
        Label("Label", button, Vector2.Zero, "OK", 22);
        return root;
    }

    private static EngineObject UI(string name, EngineObject? parent, Vector2 position, Vector2 size)
    {
        // Created with a RectTransform, which the lines below rely on being present.
        var o = new EngineObject(name, typeof(RectTransform));
        if (parent is not null) o.Transform.SetParent(parent.Transform, false);
        o.RectTransform!.AnchoredPosition = position;
        o.RectTransform.SizeDelta = size;
        return o;
    }

    private static void Label(string name, EngineObject parent, Vector2 position, string text, int size)
    {
        // The height follows the font size: 28 gives 40. The width stays 440 even on the 160 wide
        // button, where centring keeps the short text in the middle.
        var label = UI(name, parent, position, new Vector2(440, size + 12)).AddComponent<Text>();
        label.Value = text;
        label.FontSize = size;
        label.Alignment = TextAnchor.MiddleCenter;
    }
}
