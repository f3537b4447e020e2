using System.Globalization;
using System.Numerics;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using Zorv.Core.Services;
using Zorv.Presentation.UI;

namespace Zorv.Game.Battle;

/// <summary>Small functions the battle code shares: argument conversion and positions on the UI layer.</summary>
public static class BattleUtility
{
    private static Camera? camera;

    /// <summary>
    /// The value as <paramref name="type"/>: an enumeration from its value name or number, anything else by the
    /// runtime's general conversion (text to number or boolean, integers between widths, anything to text),
    /// always with invariant number formats. Fails with an exception when the value does not convert.
    /// </summary>
    public static object? Convert(object? value, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type.IsEnum)
        {
            var text = value switch
            {
                null => throw new InvalidCastException($"null is not a {type.Name}"),
                IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
                _ => value.ToString()!,
            };
            return Enum.Parse(type, text);
        }
        return System.Convert.ChangeType(value, type, CultureInfo.InvariantCulture);
    }

    /// <summary>Typed form of <see cref="Convert(object?, Type)"/>.</summary>
    public static T Convert<T>(object? value) => (T)Convert(value, typeof(T))!;

    /// <summary>The engine camera of the UI layer, fetched again once the cached one is gone.</summary>
    public static Camera? GetCamera()
    {
        if (camera == null) camera = ServiceLocator.Get<IUILayerRepository>()?.GetCamera().UICamera;
        return camera;
    }

    /// <summary>A world point as a point of <paramref name="parent"/>'s plane seen through the UI camera, z 0.</summary>
    public static Vector3 WorldToUIPosition(RectTransform parent, Vector3 p)
    {
        var uiCamera = GetCamera();
        var screen = RectTransformUtility.WorldToScreenPoint(uiCamera, p);
        RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, screen, uiCamera, out var local);
        return new Vector3(local.X, local.Y, 0);
    }

    /// <summary>The screen point of a world point through the UI camera.</summary>
    public static Vector3 WorldToUIPosition(Vector3 p)
    {
        var uiCamera = GetCamera();
        return uiCamera == null ? p : uiCamera.WorldToScreenPoint(p);
    }
}
