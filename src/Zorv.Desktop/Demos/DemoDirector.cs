/*
 * Animates the objects that EngineDemo creates and assigns to the properties here. Update derives
 * nearly all motion from the time since start, so positions do not drift with the frame rate; only
 * the switch between the two actor clips keeps state between frames. An unset property just skips
 * its part. The fan's vertex arrays are allocated once and refilled by RebuildFan each frame.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Animations;
using Platform.Engine.Display;
using Platform.Engine.Graphics;
using Platform.Engine.Loop;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Zorv.Desktop.Demos;

/// <summary>Moves the demo along: rebuilds the fan mesh, fills the gauge, scrolls the ticker, switches animations and shows screen facts.</summary>
internal sealed class DemoDirector : Behaviour
{
    private const int Blades = 12;
    /// <summary>
    /// One centre vertex at index 0, then a tip and a notch per blade: 25 in all.
    /// </summary>
    private readonly Vector3[] _positions = new Vector3[Blades * 2 + 1];
    private readonly Vector2[] _uvs = new Vector2[Blades * 2 + 1];
    private readonly Color32[] _colours = new Color32[Blades * 2 + 1];
    private float _nextSwitch = 2f;
    private bool _spinning;

    public MeshRenderer? Fan { get; set; }
    public Platform.Engine.Animations.Animation? Actor { get; set; }
    public Image? Gauge { get; set; }
    public RectTransform? Ticker { get; set; }
    public RectTransform? Pattern { get; set; }
    public Transform? TextureDisc { get; set; }
    public Animator? Toast { get; set; }
    public Text? Info { get; set; }

    protected override void Update()
    {
        var t = Time.TimeSinceStart;
        RebuildFan(t);
        if (Gauge is not null) Gauge.FillAmount = 0.5f + 0.5f * MathF.Sin(t * 1.3f);
        // The text starts at the right edge of its 250-wide window and leaves on the left after
        // 250 + 900 (its own width) = 1150 units, about 14.4 seconds a round.
        if (Ticker is not null) Ticker.AnchoredPosition = new Vector2(250 - (t * 80 % 1150), -4);
        if (Pattern is not null) Pattern.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, t * 0.6f);
        // Circles around x = 5000, where EngineDemo places the texture camera; the two must agree.
        if (TextureDisc is not null) TextureDisc.LocalPosition = new Vector3(5000 + 35 * MathF.Cos(t * 2), 35 * MathF.Sin(t * 2), 0);
        // Three seconds on, three off: t=2 gives 0 and shows the toast, t=4 gives 1 and hides it.
        Toast?.SetBool("isPlaying", (int)(t / 3) % 2 == 0);
        if (Actor is not null && t >= _nextSwitch)
        {
            _spinning = !_spinning;
            Actor.CrossFade(_spinning ? "spin" : "bob", 0.5f);
            // Advances from the planned time, not from t, so late frames do not shift the rhythm.
            _nextSwitch += 2f;
        }
        if (Info is not null)
        {
            var events = EventSystem.Current;
            var over = events?.IsPointerOverGameObject() == true ? "はい" : "いいえ";
            var safe = Screen.SafeArea;
            Info.Value = $"フレーム {Time.FrameCount}  画面 {Screen.Width}x{Screen.Height}\n安全領域 {safe.Width:0}x{safe.Height:0}  UIの上: {over}";
        }
    }

    /// <summary>A star of blades around a centre vertex, turning: the body drawn normally, every other blade additive.</summary>
    private void RebuildFan(float t)
    {
        if (Fan?.Mesh is not { } mesh) return;
        _positions[0] = Vector3.Zero;
        _uvs[0] = new Vector2(0.5f);
        _colours[0] = new Color32(255, 255, 255);
        for (var i = 0; i < Blades * 2; i++)
        {
            var angle = t * 0.8f + i * MathF.PI / Blades;
            // Even points are tips, pulsing between 60 and 80; odd points are the notches at 28.
            var radius = i % 2 == 0 ? 70 + 10 * MathF.Sin(t * 3 + i) : 28;
            _positions[i + 1] = new Vector3(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius, 0);
            _uvs[i + 1] = new Vector2(0.5f + MathF.Cos(angle) / 2, 0.5f + MathF.Sin(angle) / 2);
            var hue = (i / (float)(Blades * 2) + t * 0.1f) % 1f;
            _colours[i + 1] = Hue(hue);
        }
        mesh.SetVertices(_positions, _uvs, _colours);
        var body = new List<int>();
        var glow = new List<int>();
        for (var i = 0; i < Blades * 2; i++)
        {
            // Triangles alternate in pairs: i = 0 and 1 go to the body, 2 and 3 to the glow.
            var target = i / 2 % 2 == 0 ? body : glow;
            // The modulo closes the ring: the last triangle, i=23, uses vertices 0, 24 and 1.
            target.AddRange([0, i + 1, (i + 1) % (Blades * 2) + 1]);
        }
        mesh.SetSubMesh(0, body.ToArray(), null);
        mesh.SetSubMesh(1, glow.ToArray(), null, BlendMode.Additive);
    }

    /// <summary>
    /// Turns a hue from 0 to 1 into a full-strength colour with three clamped ramps: 0 gives red,
    /// 1/3 green, 2/3 blue.
    /// </summary>
    private static Color32 Hue(float h)
    {
        var r = Math.Clamp(MathF.Abs(h * 6 - 3) - 1, 0, 1);
        var g = Math.Clamp(2 - MathF.Abs(h * 6 - 2), 0, 1);
        var b = Math.Clamp(2 - MathF.Abs(h * 6 - 4), 0, 1);
        return new Color32((byte)(r * 255), (byte)(g * 255), (byte)(b * 255));
    }
}
