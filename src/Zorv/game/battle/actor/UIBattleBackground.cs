using System.Numerics;
using Platform.Engine.Objects;
using Platform.Engine.Templates;
using Platform.Engine.UI;
using Platform.Skeletal;
using Zorv.Game.Battle.Resource;

namespace Zorv.Game.Battle.Actor;

/// <summary>
/// The animated background: the bone "CenterBoneY" of its rig moves, scales and turns the background image, and
/// during the motions that the configuration syncs with the enemy, the shake targets too.
/// </summary>
public sealed class UIBattleBackground : UIBattleSpine
{
    public const string CenterBoneName = "CenterBoneY";

    /// <summary>The raw image showing the background texture.</summary>
    [field: SerializeField]
    public RawImage? Image { get; set; }

    /// <summary>What follows the background's bone during the motions synced with the enemy.</summary>
    [field: SerializeField]
    public List<Transform> ShakeTargets { get; set; } = [];

    private Bone? targetBone;
    private Vector3 baseBonePosition;

    public void LoadBackground(int id)
    {
        if (Image != null) Image.Texture = BattleResource.LoadBackground(id);
    }

    protected override void OnAwake()
    {
        targetBone = FindBone(CenterBoneName);
        if (targetBone is not null) baseBonePosition = new Vector3(targetBone.WorldX, targetBone.WorldY, 0);
        PlayAnimation("idle", true, null);
    }

    protected override void LateUpdate()
    {
        if (targetBone is null || Image == null) return;
        var parent = Image.Transform.Parent as RectTransform;
        var position = ToParent(parent, new Vector3(targetBone.WorldX, targetBone.WorldY, 0)) - ToParent(parent, baseBonePosition);
        var scale = new Vector3(targetBone.WorldScaleX, targetBone.WorldScaleY, 1);
        var rotation = BoneRotation(targetBone);
        Apply(Image.Transform, position, scale, rotation);
        if (!BattleStage.MotionConfig.IsSyncBGAndEnemyMotion(CurrentAnimationName)) return;
        foreach (var target in ShakeTargets)
            if (target != null) Apply(target, position, scale, rotation);
    }

    private static Vector3 ToParent(RectTransform? parent, Vector3 p) => parent is null ? p : BattleUtility.WorldToUIPosition(parent, p);

    private static void Apply(Transform target, Vector3 position, Vector3 scale, Quaternion rotation)
    {
        target.LocalPosition = position;
        target.LocalScale = scale;
        target.LocalRotation = rotation;
    }
}
