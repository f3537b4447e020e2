using Platform.Engine.Animations;
using Platform.Engine.UI;
using Zorv.Core.Update;

namespace Zorv.Presentation.UI;

/// <summary>
/// Base of toasts: layer 0 of the animator plays the toast from appearance to disappearance; queued messages
/// follow one another, each once the previous animation has run to its end. The object is never hidden by code.
/// </summary>
public abstract class UINotificationBase : UIBase, IUINotification
{
    public Text? text;
    public Animator? animator;

    public Queue<string> MessageQueue { get; } = new();

    public override void InitializeUI() => SetUpdateEnable(UpdatePriority.Default, 0, true);

    public override void TerminateUI()
    {
    }

    public void Display(string message)
    {
        if (text is not null) text.Value = message;
        EngineObject.SetActive(true);
        if (animator is not null) animator.Play(animator.GetCurrentAnimatorStateInfo(0).Name, 0, 0f);
    }

    /// <summary>A toast that was never shown is not playing, whatever time its animator reads.</summary>
    public bool IsPlay() =>
        EngineObject.ActiveInHierarchy && animator is not null && animator.GetCurrentAnimatorStateInfo(0).NormalizedTime < 1f;

    public void PushMessageQueue(string message) => MessageQueue.Enqueue(message);

    protected override void UpdateSystem(float deltaTime)
    {
        base.UpdateSystem(deltaTime);
        if (!IsPlay() && MessageQueue.TryDequeue(out var message)) Display(message);
    }
}
