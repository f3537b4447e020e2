namespace Platform.Engine.Timeline;

/// <summary>
/// The data of a clip. Each kind is a subclass registered in a <see cref="TimelineTypeRegistry"/> under the
/// name that timeline documents give in "type"; its public settable properties are read from the document.
/// </summary>
public abstract class ClipAsset
{
    /// <summary>Makes the object that plays one clip of this kind for one director.</summary>
    public abstract ClipBehaviour CreateBehaviour();
}
