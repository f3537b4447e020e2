namespace Platform.Engine.DevUI;

/// <summary>Something that draws development controls: called once per rendered frame, in registration order.</summary>
public interface IDevGuiClient
{
    void OnDevGui(DevGui gui);
}
