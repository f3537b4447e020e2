using System.Globalization;
using Jint.Runtime;

namespace Platform.WebView.Embedded;

/// <summary><c>Date</c> for a page: the wall clock at page start, moved on only by the frame clock.</summary>
internal sealed class FrameTimeSystem(DateTimeOffset start, Func<double> elapsedSeconds)
    : DefaultTimeSystem(TimeZoneInfo.Local, CultureInfo.InvariantCulture)
{
    public override DateTimeOffset GetUtcNow() => start.AddSeconds(elapsedSeconds());
}
