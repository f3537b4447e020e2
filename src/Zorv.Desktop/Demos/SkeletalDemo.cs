/*
 * Builds a world-space boss and a canvas of skeletons, then hands them to a Director behaviour
 * that changes them over time. Asset turns a demo skeleton into renderer data, and NewSkeleton
 * places it on the canvas with a starting animation. Director adds up frame time and compares it
 * with one due time per effect, so the effects run independently of each other. Its renderer
 * properties must be set before Dress or Update runs. Dress builds a new skin and texture for the
 * dressed player and releases the texture it replaces.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using Platform.Skeletal;
using Platform.SkeletalEngine;
using Zorv.Content.Skeletal;
using Color = Platform.Engine.Color;
using SkeletalPixels = Platform.Skeletal.PixelImage;

namespace Zorv.Desktop.Demos;

/// <summary>
/// The demo skeletons on a UI canvas and in the world: the background rig with its additive glow, the player
/// cross-fading idle, attack and damage, a player dressed in avatar parts that change every few seconds (cloned
/// onto the template attachments and repacked into one texture), the enemy tinted with a pulsing colour and alpha,
/// the low-quality enemy dying, fading out and entering again, and the boss in world space through the mesh renderer.
/// </summary>
public static class SkeletalDemo
{
    public const int Width = 960, Height = 600;

    public static void Build(EngineWorld world, PresentationSystem system)
    {
        system.DesignSize = new Vector2(Width, Height);
        var demos = DemoSkeletons.All().ToDictionary(d => d.Id);
        var director = new EngineObject("Skeletal Demo").AddComponent<Director>();

        var cameraObject = new EngineObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        // An orthographic size is half the visible height, so 300 shows 600 units over a height of
        // 600 pixels. That makes world positions equal to pixel offsets from the centre.
        var camera = cameraObject.AddComponent<Camera>();
        (camera.OrthographicSize, camera.BackgroundColor) = (Height / 2f, new Color(0.10f, 0.12f, 0.18f, 1));

        // Boss in world space: imported at one unit per pixel, seen by a camera of one unit per pixel.
        var boss = new EngineObject("Boss 3001");
        boss.Transform.Position = new Vector3(290, 0, 0);
        var bossRenderer = boss.AddComponent<WorldSkeletonRenderer>();
        // The asset and the starting animation are set before Initialize, and Skeleton is read
        // after it, because the skeleton is built from them.
        bossRenderer.SkeletonDataAsset = Asset(demos["3001"], 1);
        bossRenderer.StartingAnimation = "idle";
        bossRenderer.Initialize(false);
        // A negative X scale mirrors the skeleton, so the boss faces the other way.
        bossRenderer.Skeleton!.ScaleX = -1;
        bossRenderer.MeshRenderer.SortingOrder = 1;
        director.Boss = bossRenderer;

        // The canvas draws over the world: 100 reference pixels per unit, skeletons imported at 1/100.
        var canvas = new EngineObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
        var scaler = canvas.EngineObject.AddComponent<CanvasScaler>();
        (scaler.ReferenceResolution, scaler.ScreenMatchMode, scaler.ReferencePixelsPerUnit) = (new Vector2(Width, Height), ScreenMatchMode.Expand, 100);

        var background = NewSkeleton(canvas, "Background", Asset(demos["Background"], 0.01f), new Vector2(-160, 150), "idle");
        background.Transform.LocalScale = new Vector3(3, 3, 1);
        director.Background = background;

        director.Player = NewSkeleton(canvas, "Player", Asset(demos["Player"], 0.01f), new Vector2(-380, -220), "idle");
        var dressed = NewSkeleton(canvas, "Dressed player", Asset(demos["Player"], 0.01f), new Vector2(-190, -220), "idle");
        director.Dressed = dressed;
        director.Enemy = NewSkeleton(canvas, "Hero_Normal", Asset(demos["Hero_Normal"], 0.01f), new Vector2(0, -220), "idle", flip: true);
        director.LowEnemy = NewSkeleton(canvas, "Hero_Low", Asset(demos["Hero_Low"], 0.01f), new Vector2(190, -220), "idle", flip: true);

        NewLabel(canvas, "player: idle, attack, damage with 0.2 s cross-fades", new Vector2(-380, -260));
        NewLabel(canvas, "dressed: avatar parts, repacked", new Vector2(-190, -260));
        NewLabel(canvas, "Hero_Normal: tint with alpha", new Vector2(0, -260));
        NewLabel(canvas, "Hero_Low: dead, fade-out, entrance", new Vector2(190, -260));
        NewLabel(canvas, "boss 3001: world space, mesh renderer", new Vector2(290, 270));
        // Dresses the player at once with image 0. Director's counter also starts at 0 and is
        // incremented before use, so the first timed change brings image 1.
        director.Dress(0);
    }

    /// <summary>
    /// Scale is the size of one skeleton unit in the target space: 1 for the world, 0.01 for the
    /// canvas with its 100 reference pixels per unit. The page pixels are registered under the page
    /// name so that the atlas page can be matched to its image.
    /// </summary>
    private static SkeletonDataAsset Asset(DemoSkeleton demo, float scale)
    {
        var atlas = Atlas.Parse(demo.Atlas, demo.AtlasName);
        var page = new SkeletalPixels(demo.Page.Width, demo.Page.Height, false, demo.Page.Rgba);
        return new SkeletonDataAsset(new SkeletonAsset(demo.Id, demo.Json, [atlas], scale), new Dictionary<string, SkeletalPixels> { [demo.PageName] = page });
    }

    /// <summary>
    /// Places the skeleton relative to the centre of the canvas. Flip is applied after Initialize
    /// because the skeleton does not exist earlier.
    /// </summary>
    private static UISkeletonRenderer NewSkeleton(Canvas canvas, string name, SkeletonDataAsset asset, Vector2 position, string animation, bool flip = false)
    {
        var o = new EngineObject(name, typeof(RectTransform));
        o.Transform.SetParent(canvas.Transform, false);
        var rect = o.RectTransform!;
        (rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.AnchoredPosition) = (new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), position);
        var renderer = o.AddComponent<UISkeletonRenderer>();
        renderer.RaycastTarget = false;
        (renderer.SkeletonDataAsset, renderer.StartingAnimation) = (asset, animation);
        renderer.Initialize(false);
        if (flip) renderer.Skeleton!.ScaleX = -1;
        return renderer;
    }

    /// <summary>
    /// The position is the centre of a box 40 high with the text at its top. A label at y = -260
    /// therefore begins at -240, which is 20 below the origin of the skeletons at -220.
    /// </summary>
    private static void NewLabel(Canvas canvas, string text, Vector2 position)
    {
        var o = new EngineObject(text, typeof(RectTransform));
        o.Transform.SetParent(canvas.Transform, false);
        var rect = o.RectTransform!;
        (rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.AnchoredPosition, rect.SizeDelta) = (new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), position, new Vector2(180, 40));
        var label = o.AddComponent<Text>();
        (label.Value, label.FontSize, label.Alignment, label.Color) = (text, 12, TextAnchor.UpperCenter, new Color(0.9f, 0.9f, 0.95f, 1));
    }

    /// <summary>Switches the animations, tints and dressings over time.</summary>
    private sealed class Director : Behaviour
    {
        /// <summary>
        /// Step 0 is the idle that the player already starts with, so the first switch goes to step
        /// 1, the attack.
        /// </summary>
        private static readonly string[] PlayerCycle = ["idle", "attack01_high", "idle", "damage"];
        private readonly SkinRepacker repacker = new();
        /// <summary>
        /// Texture of the current dressing, owned here and released once the next dressing has
        /// replaced it.
        /// </summary>
        private Texture2D? dressTexture;
        private float time;
        /// <summary>
        /// Due times on the same scale as the time field, not countdowns. Each one advances by a
        /// fixed interval from its previous value, so a late frame does not shift the rhythm.
        /// </summary>
        private float nextPlayer = 1.5f, nextBoss = 2.5f, nextDress = 3, nextShake = 4;
        private int playerStep, dressId;
        /// <summary>
        /// A negative lowDiedAt means that no death is in progress; otherwise it holds the time at
        /// which the death began.
        /// </summary>
        private float lowDiedAt = -1, nextLowDeath = 3;

        public WorldSkeletonRenderer Boss { get; set; } = null!;
        public UISkeletonRenderer Background { get; set; } = null!;
        public UISkeletonRenderer Player { get; set; } = null!;
        public UISkeletonRenderer Dressed { get; set; } = null!;
        public UISkeletonRenderer Enemy { get; set; } = null!;
        public UISkeletonRenderer LowEnemy { get; set; } = null!;

        protected override void Update()
        {
            time += World.Clock.DeltaTime;
            if (time >= nextPlayer)
            {
                nextPlayer += 1.5f;
                playerStep = (playerStep + 1) % PlayerCycle.Length;
                // Idle loops, while attack and damage play once. The mix duration is set on the
                // returned entry and so applies to the fade into this animation.
                Player.AnimationState!.SetAnimation(0, PlayerCycle[playerStep], PlayerCycle[playerStep] == "idle").MixDuration = 0.2f;
            }
            if (time >= nextBoss)
            {
                nextBoss += 2.5f;
                // The track itself tells which animation is current, so no separate flag is
                // needed. The same value serves as the loop argument: coming from the attack, the
                // boss goes to a looping idle.
                var attacking = Boss.AnimationState!.GetCurrent(0)?.Animation.Name == "attack01";
                Boss.AnimationState.SetAnimation(0, attacking ? "idle" : "attack01", attacking).MixDuration = 0.3f;
            }
            if (time >= nextShake)
            {
                nextShake += 4;
                var shake = Background.AnimationState!.SetAnimation(0, "shake", false);
                // The shake does not loop, so its completion is the moment to return to the
                // looping idle.
                shake.Complete += _ => Background.AnimationState.SetAnimation(0, "idle", true);
            }
            if (time >= nextDress)
            {
                nextDress += 3;
                Dress(++dressId);
            }

            // The enemy pulses towards red and half transparency.
            var pulse = 0.5f + 0.5f * MathF.Sin(time * 3);
            Enemy.Color = new Color(1, 1 - 0.6f * pulse, 1 - 0.6f * pulse, 1 - 0.5f * pulse);
            StepLowEnemy();
        }

        /// <summary>Dies, fades out over a second, then enters again.</summary>
        private void StepLowEnemy()
        {
            var state = LowEnemy.AnimationState!;
            // With the first death at 3 s, the fade runs from 4 s to 5 s, the entrance starts at
            // 5.5 s and the next death is due at 9 s. The interval of 6 s must stay longer than
            // the 2.5 s from death to entrance.
            if (lowDiedAt < 0 && time >= nextLowDeath)
            {
                (lowDiedAt, nextLowDeath) = (time, nextLowDeath + 6);
                state.SetAnimation(0, "dead", false).MixDuration = 0.1f;
            }
            if (lowDiedAt < 0) return;
            // Runs from -1 at death through 0, one second later, to 1 when the enemy is invisible.
            // The clamp below keeps it opaque during the first second.
            var fade = (time - lowDiedAt - 1) / 1;
            LowEnemy.Color = Color.White.WithAlpha(1 - Math.Clamp(fade, 0, 1));
            // Waiting until 1.5 leaves the enemy invisible for half a second before it returns.
            if (fade < 1.5f) return;
            lowDiedAt = -1;
            // Full alpha has to come back together with the entrance, or the animation would play
            // unseen.
            LowEnemy.Color = Color.White;
            var entrance = state.SetAnimation(0, "start_hp_high", false);
            entrance.Complete += _ => state.SetAnimation(0, "idle", true).MixDuration = 0.2f;
        }

        /// <summary>Clones the template attachments onto the avatar part images of an image id and repacks them into one texture.</summary>
        public void Dress(int imageId)
        {
            var asset = Dressed.SkeletonDataAsset!;
            var data = asset.GetSkeletonData();
            var custom = new Skin("CustomSkin");
            // Starting from the default skin keeps the normal attachments in slots for which there
            // is no avatar part.
            custom.AddSkin(data.DefaultSkin!);
            var partPixels = new Dictionary<AtlasPage, SkeletalPixels>();
            foreach (var (slotName, image) in DemoSkeletons.AvatarParts(imageId))
            {
                var slotIndex = data.FindSlotIndex(slotName);
                // The key is the attachment name of the slot's setup pose. Storing the clone under
                // the same slot and key makes it override the default attachment. Slots that are
                // unknown, or empty in the setup pose, are skipped.
                if (slotIndex < 0 || data.Slots[slotIndex].AttachmentName is not { } key) continue;
                if (data.DefaultSkin!.GetAttachment(slotIndex, key) is not { } template) continue;
                // Each part image becomes a page of its own with one region covering it, and its
                // pixels are kept by page for the lookup during repacking.
                var page = new AtlasPage($"avatar {imageId} {slotName}", image.Width, image.Height, false);
                partPixels[page] = new SkeletalPixels(image.Width, image.Height, false, image.Rgba);
                custom.SetAttachment(slotIndex, key, AttachmentCloner.CloneOnto(template, new AtlasRegion(page, slotName, 0, 0, image.Width, image.Height)));
            }
            // The skin now mixes avatar pages with pages of the original atlas, so the lookup
            // tries the part images first and then falls back to the asset.
            var repack = repacker.Repack(custom, "Repack", p => partPixels.TryGetValue(p, out var pixels) ? pixels : asset.GetPageImage(p), new RepackOptions { MaxSize = 4096 });
            // The parts of one dressing are not used again.
            repacker.ClearCache();
            var old = dressTexture;
            dressTexture = Texture2D.Create(repack.Image.Width, repack.Image.Height, repack.Image.Rgba, $"dress {imageId}");
            // The repacked page needs its texture before the skin is put on the skeleton, because
            // the attachments of the new skin draw from that page.
            repack.Page.Texture = dressTexture;
            var skeleton = Dressed.Skeleton!;
            skeleton.SetSkin(repack.Skin);
            // Resets the slots so that they take their attachments from the new skin. The
            // zero-time update that follows refreshes the renderer without moving the animation
            // forward.
            skeleton.SetSlotsToSetupPose();
            Dressed.Update(0);
            // Released last, when the skeleton no longer wears the skin that used it. On the first
            // dressing there is nothing to release.
            if (old is not null) PresentationSystem.Of(World).Graphics.ReleaseTexture(old.Texture);
        }
    }
}
