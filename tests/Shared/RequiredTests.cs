using Xunit.Abstractions;
using Xunit.Sdk;

namespace Gunfray.Testing;

/// <summary>
/// With GUNFRAY_REQUIRE_ALL_TESTS=1 (CI sets it), a test that would be skipped for want of Xvfb, xdotool or
/// PostgreSQL fails instead, saying why: a machine missing them must not pass the suite with them unrun.
/// </summary>
public static class RequiredTests
{
    public const string Variable = "GUNFRAY_REQUIRE_ALL_TESTS";

    public static bool On => Environment.GetEnvironmentVariable(Variable) == "1";

    /// <summary>A failing case in place of a skipped one, while the switch is on; null otherwise.</summary>
    internal static IXunitTestCase? InsteadOfSkip(IMessageSink sink, ITestFrameworkDiscoveryOptions options, ITestMethod method, IAttributeInfo attribute) =>
        On && attribute.GetNamedArgument<string>("Skip") is { } why
            ? new ExecutionErrorTestCase(sink, options.MethodDisplayOrDefault(), options.MethodDisplayOptionsOrDefault(), method,
                $"{why} {Variable}=1 makes a test that cannot run a failure.")
            : null;
}

public sealed class RequiredFactDiscoverer(IMessageSink sink) : FactDiscoverer(sink)
{
    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo factAttribute) =>
        RequiredTests.InsteadOfSkip(DiagnosticMessageSink, discoveryOptions, testMethod, factAttribute) is { } failing
            ? [failing]
            : base.Discover(discoveryOptions, testMethod, factAttribute);
}

public sealed class RequiredTheoryDiscoverer(IMessageSink sink) : TheoryDiscoverer(sink)
{
    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo theoryAttribute) =>
        RequiredTests.InsteadOfSkip(DiagnosticMessageSink, discoveryOptions, testMethod, theoryAttribute) is { } failing
            ? [failing]
            : base.Discover(discoveryOptions, testMethod, theoryAttribute);
}
