using System.Reflection;
using Xunit.Sdk;

namespace Pravok.TestSupport;

/// <summary>
/// Window tests of every test assembly share one display, and the assemblies run side by side: a window that opens
/// meanwhile takes the focus and the pointer from another test's window. This holds a lock file across processes for
/// the length of each test, so only one test window is open at a time.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Method)]
public sealed class OneWindowAtATimeAttribute : BeforeAfterTestAttribute
{
    private static readonly string LockPath = Path.Combine(Path.GetTempPath(), "pravok-window-tests.lock");
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(5);
    private static FileStream? s_held;
    private static int s_depth;

    public override void Before(MethodInfo methodUnderTest)
    {
        if (s_depth++ > 0) return;
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            try
            {
                s_held = new FileStream(LockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                return;
            }
            catch (IOException) when (waited.Elapsed < Patience)
            {
                Thread.Sleep(100);
            }
        }
    }

    public override void After(MethodInfo methodUnderTest)
    {
        if (--s_depth > 0) return;
        s_held?.Dispose();
        s_held = null;
    }
}
