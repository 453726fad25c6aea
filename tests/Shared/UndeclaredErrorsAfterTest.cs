using System.Reflection;
using Cubrava.Engine;
using Xunit.Sdk;

namespace Cubrava.Testing;

/// <summary>
/// Fails a test on the error lines that its headless hosts logged without declaring them, once the
/// test has run. A host ended inside the test (a <c>using</c>) hands its failure here instead of
/// throwing it, so a failed assertion on its way out is not replaced: the runner reports the test's
/// own failure first and this one after it. A passing test fails on such lines just the same.
/// Hosts ended after the test (in a test class's Dispose) throw as before; the runner adds that to
/// the test's own result too.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
public sealed class UndeclaredErrorsAfterTestAttribute : BeforeAfterTestAttribute
{
    private readonly List<Exception> failures_ = new();
    private Action<Exception>? outer_;

    public override void Before(MethodInfo methodUnderTest)
    {
        lock (failures_)
        {
            failures_.Clear();
        }

        outer_ = HeadlessHost.UndeclaredErrorsSink;
        HeadlessHost.UndeclaredErrorsSink = Collect;
    }

    public override void After(MethodInfo methodUnderTest)
    {
        HeadlessHost.UndeclaredErrorsSink = outer_;
        outer_ = null;
        Exception[] failures;
        lock (failures_)
        {
            failures = failures_.ToArray();
            failures_.Clear();
        }

        if (failures.Length == 1)
        {
            throw failures[0];
        }

        if (failures.Length > 1)
        {
            throw new AggregateException(failures);
        }
    }

    private void Collect(Exception failure)
    {
        lock (failures_)
        {
            failures_.Add(failure);
        }
    }
}
