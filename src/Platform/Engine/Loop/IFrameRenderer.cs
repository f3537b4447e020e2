namespace Platform.Engine.Loop;

/// <summary>Draws a frame. Called at the end of every frame that the render interval lets through.</summary>
public interface IFrameRenderer
{
    void Render(EngineWorld world);
}

/// <summary>Draws nothing: the renderer of headless worlds.</summary>
public sealed class NullFrameRenderer : IFrameRenderer
{
    public static NullFrameRenderer Instance { get; } = new();

    public void Render(EngineWorld world)
    {
    }
}
