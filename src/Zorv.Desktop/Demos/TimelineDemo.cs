/*
 * Sets up a tweened sprite, a particle system and a canvas panel with three lamps, and lets a
 * looping timeline control the panel, the lamps and the particles. The timeline is JSON text whose
 * track names are the keys for SetBinding and whose type names are resolved through the registry.
 * The custom track and clip types are therefore registered before parsing, and the bindings and
 * the signal handler are in place before Play. The sprite runs on its own tween sequence, apart
 * from the timeline.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Graphics;
using Platform.Engine.Objects;
using Platform.Engine.Particles;
using Platform.Engine.Rendering;
using Platform.Engine.Timeline;
using Platform.Engine.UI;
using Platform.Tween;

namespace Zorv.Desktop.Demos;

/// <summary>
/// Window demo of the timeline, particles and tweens: a looping timeline fades a panel in and out through a
/// custom track, switches three lamps on and off in turn and fires signals that start a particle burst, while a
/// tweened sprite moves beside it.
/// </summary>
public static class TimelineDemo
{
    /// <summary>
    /// The lamp clips follow each other without a gap: 0.5 to 2, 2 to 3.5 and 3.5 to 5 seconds. The
    /// panel fades in during the first second and out during the last, so the loop restarts at the
    /// alpha it ended with. Renaming a track here requires the same change in its SetBinding call.
    /// </summary>
    private const string Timeline = """
        {
          "frameRate": 60,
          "duration": 6,
          "tracks": [
            { "type": "CanvasGroupFade", "name": "Panel", "clips": [
              { "displayName": "in", "start": 0, "duration": 1, "asset": { "type": "CanvasGroupFade", "from": 0, "to": 1 } },
              { "displayName": "out", "start": 5, "duration": 1, "asset": { "type": "CanvasGroupFade", "from": 1, "to": 0 } } ] },
            { "type": "Activation", "name": "Lamp0", "clips": [ { "start": 0.5, "duration": 1.5 } ] },
            { "type": "Activation", "name": "Lamp1", "clips": [ { "start": 2, "duration": 1.5 } ] },
            { "type": "Activation", "name": "Lamp2", "clips": [ { "start": 3.5, "duration": 1.5 } ] },
            { "type": "Signal", "name": "Effects", "markers": [
              { "type": "Signal", "name": "burst", "time": 1.0 },
              { "type": "Signal", "name": "burst", "time": 3.0 },
              { "type": "Signal", "name": "burst", "time": 4.5 } ] }
          ]
        }
        """;

    public const int Width = 800, Height = 600;

    public static void Build(EngineWorld world, PresentationSystem system)
    {
        var graphics = system.Graphics;
        // 64 pixels at 64 pixels per unit make a sprite one world unit wide, shared by the mover
        // and the sparks.
        var dot = Sprite.Create(new Texture2D(graphics.CreateTexture(64, 64, SoftDot(64)), "dot"), 64);

        var cameraObject = new EngineObject("Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 3;
        camera.BackgroundColor = new Color(0.08f, 0.09f, 0.14f, 1);
        cameraObject.Transform.LocalPosition = new Vector3(0, 0, -10);

        // The tweened sprite: a yoyo move on the left with a scale pulse joined to it.
        var mover = new EngineObject("Mover");
        mover.Transform.LocalPosition = new Vector3(-3.2f, -1.5f, 0);
        var moverRenderer = mover.AddComponent<SpriteRenderer>();
        moverRenderer.Sprite = dot;
        moverRenderer.Color = new Color(1f, 0.8f, 0.3f, 1);
        // The scale pulse takes two loops of 0.75 s, which equals the 1.5 s move it is joined to,
        // so both end together. The outer yoyo then plays the pair backwards and forwards without
        // end.
        Tweens.Sequence()
            .Append(mover.Transform.TweenLocalMoveY(1.5f, 1.5f).SetEase(Ease.InOutSine))
            .Join(mover.Transform.TweenScale(1.6f, 0.75f).SetEase(Ease.OutBack).SetLoops(2, LoopType.Yoyo))
            .SetLoops(-1, LoopType.Yoyo);

        // Particles started by the timeline's signals.
        var fx = new EngineObject("Sparks");
        fx.Transform.LocalPosition = new Vector3(1.6f, -2.4f, 0);
        var sparks = fx.AddComponent<ParticleSystem>();
        // Without this the sparks would also start on their own; here they wait for the burst
        // signal.
        sparks.PlayOnAwake = false;
        sparks.Looping = false;
        sparks.Duration = 0.5f;
        // Over the duration of 0.5 s this adds about 30 particles to the burst of 40, so one run
        // emits about 70.
        sparks.RateOverTime = 60;
        sparks.Bursts.Add(new ParticleBurst { Time = 0, Count = 40 });
        sparks.StartLifetime = new FloatRange(0.8f, 1.6f);
        sparks.StartSpeed = new FloatRange(2.5f, 4.5f);
        sparks.StartSize = new FloatRange(0.08f, 0.22f);
        sparks.Gravity = new Vector3(0, -4, 0);
        sparks.Shape = new ParticleShape { Kind = ParticleShapeKind.Cone, Radius = 0.2f, Angle = 30 };
        sparks.StartColor = new Color(0.6f, 0.9f, 1f, 1);
        // The last key has alpha 0, so a particle fades out over its life instead of vanishing
        // abruptly.
        sparks.ColorOverLifetime.Keys.AddRange([new GradientKey(0, Color.White), new GradientKey(1, new Color(1, 0.4f, 0.8f, 0))]);
        var sparksRenderer = fx.AddComponent<ParticleSystemRenderer>();
        sparksRenderer.Sprite = dot;
        sparksRenderer.Blend = BlendMode.Additive;
        sparksRenderer.SortingOrder = 10;

        // The panel the timeline fades, with three lamps it switches.
        var canvasObject = new EngineObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        var panel = UiObject("Panel", canvasObject.Transform, new Vector2(120, 150), new Vector2(360, 200));
        var group = panel.AddComponent<CanvasGroup>();
        // Matches the start value of the first fade clip, so the panel does not show at full
        // strength before the timeline first writes to it.
        group.Alpha = 0;
        panel.AddComponent<Image>().Color = new Color(0.25f, 0.35f, 0.6f, 0.9f);
        var title = UiObject("Title", panel.Transform, new Vector2(0, 60), new Vector2(320, 40)).AddComponent<Text>();
        title.Value = "Timeline";
        title.FontSize = 28;
        title.Alignment = TextAnchor.MiddleCenter;
        var lamps = new EngineObject[3];
        for (var i = 0; i < lamps.Length; i++)
        {
            // The lamps sit at x = -100, 0 and 100. As children of the panel they fade with its
            // canvas group, while the timeline switches them separately.
            lamps[i] = UiObject($"Lamp{i}", panel.Transform, new Vector2(-100 + i * 100, -30), new Vector2(60, 60));
            lamps[i].AddComponent<Image>().Color = new Color(1, 0.85f - i * 0.25f, 0.3f + i * 0.3f, 1);
        }

        var types = TimelineTypeRegistry.Of(world);
        // These names must equal the type strings in the JSON. Track and clip can share one name
        // because they are registered separately.
        types.RegisterTrack<CanvasGroupFadeTrack>("CanvasGroupFade");
        types.RegisterClip<CanvasGroupFadeClip>("CanvasGroupFade");
        var director = new EngineObject("Director").AddComponent<TimelineDirector>();
        director.Asset = TimelineAsset.Parse(Timeline, "demo timeline", types);
        director.WrapMode = DirectorWrapMode.Loop;
        director.SetBinding("Panel", group);
        for (var i = 0; i < lamps.Length; i++) director.SetBinding($"Lamp{i}", lamps[i]);
        director.SetBinding("Effects", fx);
        // The receiver sits on the object bound to the Effects track, which is how the burst
        // markers reach the particle system.
        fx.AddComponent<SignalReceiver>().On("burst", () => sparks.Play());
        director.Play();
    }

    /// <summary>
    /// Anchors and pivot keep their defaults, so the position is relative to the parent's default
    /// anchor point.
    /// </summary>
    private static EngineObject UiObject(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var o = new EngineObject(name, typeof(RectTransform));
        o.Transform.SetParent(parent, false);
        var rect = o.RectTransform!;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return o;
    }

    /// <summary>A white disc fading out towards its rim.</summary>
    private static byte[] SoftDot(int size)
    {
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // Distance from the pixel's centre to the middle of the image, in units of the radius:
            // near 0 in the middle, 1 at the rim and above 1 in the corners.
            var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f)) / (size / 2f);
            // The square keeps the middle dense: halfway to the rim alpha is still 0.75, stored as
            // 191. The clamp makes the corners, where the result is negative, fully transparent.
            var a = Math.Clamp(1 - d * d, 0, 1);
            var i = (y * size + x) * 4;
            pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
            pixels[i + 3] = (byte)(a * 255);
        }
        return pixels;
    }

    /// <summary>A custom track as later screens register them: fades the bound canvas group between two alphas.</summary>
    private sealed class CanvasGroupFadeTrack : TrackAsset
    {
        /// <summary>
        /// Declares what the track acts on; the fade behaviour checks for the same type before it
        /// writes.
        /// </summary>
        public override Type? BindingType => typeof(CanvasGroup);
    }

    /// <summary>
    /// Holds the two alphas of one clip and creates the behaviour that applies them. The values
    /// come from the clip's asset object in the JSON.
    /// </summary>
    private sealed class CanvasGroupFadeClip : ClipAsset
    {
        public float From { get; set; }

        public float To { get; set; } = 1;

        public override ClipBehaviour CreateBehaviour() => new Fade(this);

        private sealed class Fade(CanvasGroupFadeClip clip) : ClipBehaviour
        {
            /// <summary>
            /// Computes alpha from the clip's local time alone and keeps no state between frames,
            /// so looping needs no reset. For the clip from 1 to 0 with a duration of 1, local time
            /// 0.25 eases to 0.125 and gives alpha 0.875.
            /// </summary>
            public override void PrepareFrame(double localTime)
            {
                // With no binding, or one of another type, the clip does nothing.
                if (Binding is not CanvasGroup group) return;
                var t = (float)Math.Clamp(localTime / Clip.Duration, 0, 1);
                group.Alpha = clip.From + (clip.To - clip.From) * EaseFunctions.Evaluate(Ease.InOutQuad, t);
            }
        }
    }
}
