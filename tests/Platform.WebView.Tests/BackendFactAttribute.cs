using Xunit.Abstractions;
using Xunit.Sdk;

namespace Platform.WebView.Tests;

/// <summary>Implemented by test classes whose backend may be missing on this machine.</summary>
public interface IBackendAvailability
{
    /// <summary>Null when the backend can run here, otherwise why not.</summary>
    static abstract string? Unavailable { get; }
}

/// <summary>A fact about one backend: skipped, with the reason, when the test class says its backend cannot run here.</summary>
[XunitTestCaseDiscoverer("Platform.WebView.Tests.BackendFactDiscoverer", "Platform.WebView.Tests")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class BackendFactAttribute : FactAttribute;

public sealed class BackendFactDiscoverer(IMessageSink diagnostics) : IXunitTestCaseDiscoverer
{
    public IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions options, ITestMethod testMethod, IAttributeInfo attribute)
    {
        var type = testMethod.TestClass.Class.ToRuntimeType();
        var reason = type.GetInterfaces().Contains(typeof(IBackendAvailability))
            ? (string?)type.GetProperty(nameof(IBackendAvailability.Unavailable),
                System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)?.GetValue(null)
            : null;
        var display = options.MethodDisplayOrDefault();
        var displayOptions = options.MethodDisplayOptionsOrDefault();
        yield return reason is null
            ? new XunitTestCase(diagnostics, display, displayOptions, testMethod)
            : new XunitSkippedDataRowTestCase(diagnostics, display, displayOptions, testMethod, reason);
    }
}
