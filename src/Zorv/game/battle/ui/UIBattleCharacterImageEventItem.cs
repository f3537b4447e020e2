/*
 * Loads the image of an event by file name and, when the animator's controller has a state whose
 * clip is named after that file, plays the state from its start.
 */
using Platform.Engine.Animations;
using Platform.Engine.Logging;
using Platform.Engine.Objects;
using Platform.Engine.UI;
using Zorv.Game.Battle.Resource;

namespace Zorv.Game.Battle.UI;

/// <summary>An image shown on a character panel by the battle page, animated when its controller has a clip for it.</summary>
public class UIBattleCharacterImageEventItem : Behaviour
{
    public const string ClipPrefix = "image-event-";

    public RawImage? rawImage;

    public Animator? animator;

    public void ImageEventShow(string fileName)
    {
        if (rawImage is not null)
        {
            var texture = BattleResource.LoadImageEvent(fileName);
            if (texture is null) Log.Warning($"Unable to load image event fileName:{fileName}");
            rawImage.Texture = texture;
            rawImage.SetNativeSize();
            rawImage.EngineObject.SetActive(texture is not null);
        }
        if (animator is null) return;
        var clipName = ClipPrefix + fileName;
        // The clip's name is matched but the state's name is played, so the two may differ. For
        // the file "a" the clip must be called "image-event-a"; a missing controller counts as no
        // match.
        var state = animator.Controller?.Layers.SelectMany(l => l.States).FirstOrDefault(s => s.Clip.Name == clipName);
        if (state is null)
        {
            animator.Enabled = false;
            return;
        }
        animator.Enabled = true;
        animator.Play(state.Name, 0, 0f);
    }
}
