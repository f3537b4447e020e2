using System.Numerics;
using Platform.Engine;
using Platform.Engine.Graphics;
using Platform.Engine.Logging;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using Zorv.Game.Battle.UI;

namespace Zorv.Tests.Game.Battle;

/// <summary>A headless world with a canvas, and sprites named after what they show so that a row of images reads as text.</summary>
internal sealed class BattleUIWorld : IDisposable
{
    public BattleUIWorld()
    {
        World = new EngineWorld();
        World.Log.MessageReceived += Log.Add;
        PresentationSystem.Install(World, new PresentationOptions { Graphics = Graphics });
        Canvas = new EngineObject("Canvas").AddComponent<Canvas>();
    }

    public EngineWorld World { get; }

    public NullGraphicsBackend Graphics { get; } = new();

    public Canvas Canvas { get; }

    public List<LogEntry> Log { get; } = [];

    /// <summary>A sprite of <paramref name="width"/> x 10 pixels named <paramref name="name"/>.</summary>
    public Sprite Sprite(string name, int width = 8) =>
        new(new Texture2D(Graphics.CreateTexture(width, 10, new byte[width * 10 * 4]), name), new Rect(0, 0, width, 10), new Vector2(0.5f, 0.5f), name: name);

    /// <summary>A digit table: digits "0" to "9", comma ",", point ".", units "[u0]", "[u1]"..., big digits "B0" to "B9" when asked.</summary>
    public UINumberImageData Table(int units = 2, bool big = false)
    {
        var data = new UINumberImageData { Name = "Digits" };
        data.NumberSprites = Enumerable.Range(0, 10).Select(d => Sprite(d.ToString())).ToList();
        data.NullableNumberBigSprites = big ? Enumerable.Range(0, 10).Select(d => Sprite("B" + d, 12)).ToList() : [];
        data.OrderOfMagnitudeNameSprites = Enumerable.Range(0, units).Select(u => Sprite($"[u{u}]", 20)).ToList();
        data.CommaSprite = Sprite(",", 4);
        data.decimalPointSprite = Sprite(".", 4);
        return data;
    }

    public Image NewImage(string name, Transform? parent = null)
    {
        var o = new EngineObject(name);
        o.Transform.SetParent(parent ?? Canvas.Transform, false);
        return o.AddComponent<Image>();
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Step(1 / 60f);
    }

    public void Dispose() => World.Dispose();
}
