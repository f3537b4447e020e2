/*
 * Fills a canvas with a checkerboard and plays two movies over it. AddMovie makes a raw image for
 * each movie, puts a player on it and loads the packed movie whose address matches. The looping
 * player needs no further help, while the other is restarted by its finish event through
 * ReplayAfterPause, so finishing and replaying keep triggering each other.
 */
using System.Numerics;
using Content.Movies;
using Platform.Engine;
using Platform.Engine.Graphics;
using Platform.Engine.Async;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using Zorv.Game.Movie;

namespace Zorv.Desktop.Demos;

/// <summary>
/// Window demo "--demo movie": over a checkerboard, a skill effect with alpha loops at its frame rate, and an
/// item drop plays to its end, holds its last frame, and starts again after a pause.
/// </summary>
public static class MovieDemo
{
    public const int Width = 960, Height = 540;
    private const float ReplayPause = 1.5f;

    public static void Build(EngineWorld world, PresentationSystem system)
    {
        var canvas = new EngineObject("Canvas").AddComponent<Canvas>();
        var background = AddToCanvas<RawImage>(canvas, "Checkerboard");
        background.Texture = Checkerboard(Width, Height, 24);
        background.RectTransform.AnchorMin = Vector2.Zero;
        background.RectTransform.AnchorMax = Vector2.One;
        background.RectTransform.SizeDelta = Vector2.Zero;

        var loop = AddMovie(canvas, "Battle/H2MDEffect/Skill/4/skilleffect.h2md", new Vector2(-270, 0));
        loop.IsLoop = true;
        loop.Play();

        var once = AddMovie(canvas, "Battle/H2MDEffect/ItemDrop/5.h2md", new Vector2(200, 0));
        // Subscribed before Play so that the first finish is caught too. The handler stays
        // attached, so each replay that ends schedules the next one after ReplayPause.
        once.OnMovieFinished += () => ReplayAfterPause(once).Forget();
        once.Play();
    }

    private static async Task ReplayAfterPause(H2MDPlayer player)
    {
        await EngineTask.Delay(ReplayPause);
        player.Play();
    }

    private static H2MDUIPlayer AddMovie(Canvas canvas, string address, Vector2 position)
    {
        var image = AddToCanvas<RawImage>(canvas, address);
        image.RectTransform.AnchoredPosition = position;
        var player = image.EngineObject.AddComponent<H2MDUIPlayer>();
        // The address must match an entry exactly, since First throws when none does.
        var movie = DemoMovies.All.First(m => m.Address == address);
        player.Load(H2MDAsset.Create(movie.Pack(), Path.GetFileNameWithoutExtension(address)));
        return player;
    }

    private static T AddToCanvas<T>(Canvas canvas, string name) where T : Component, new()
    {
        var o = new EngineObject(name);
        o.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        return o.AddComponent<T>();
    }

    private static Texture2D Checkerboard(int width, int height, int square)
    {
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            // Integer division numbers the squares: with a square of 24, x = 30 and y = 10 give 1
            // + 0, which is odd, so the pixel gets 120.
            var shade = (byte)(((x / square) + (y / square)) % 2 == 0 ? 200 : 120);
            // Fill writes the shade to the alpha byte as well, so the next line has to set alpha
            // back to opaque.
            rgba.AsSpan((y * width + x) * 4, 4).Fill(shade);
            rgba[(y * width + x) * 4 + 3] = 255;
        }
        return Texture2D.Create(width, height, rgba, "checkerboard", TextureFilter.Point);
    }
}
