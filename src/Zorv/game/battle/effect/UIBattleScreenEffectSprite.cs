/*
 * Counts down from each enable, so a reused sprite flashes for its full time again, and derives
 * the image's alpha from the seconds left.
 */
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using Color = Platform.Engine.Color;

namespace Zorv.Game.Battle.Effect;

/// <summary>One screen flash: opaque for its first 0.3 s, then fading out, and switched off at 0.6 s.</summary>
public sealed class UIBattleScreenEffectSprite : Behaviour
{
    public const float DRAW_TIME = 0.6f;
    public const float ALPHA_START_TIME = 0.3f;

    private RawImage? image;
    private float timer;

    public RawImage? Image => image;

    protected override void Awake() => image = GetComponent<RawImage>();

    protected override void OnEnable() => timer = DRAW_TIME;

    protected override void Update()
    {
        timer -= World.Clock.DeltaTime;
        if (timer <= 0)
        {
            // The alpha line below still runs on this last frame; zero keeps it from going
            // negative.
            timer = 0;
            EngineObject.SetActive(false);
        }
        // With 0.45 s left the ratio 1.5 is capped to 1; with 0.15 s left alpha is 0.5.
        if (image != null) image.Color = Color.White with { A = Math.Min(timer / ALPHA_START_TIME, 1) };
    }

    public void SetTexture(Texture2D? texture)
    {
        if (image != null) image.Texture = texture;
    }
}
