using Pravok.Engine;

/// <summary>
/// Hosts the joint guards that moves start, on an object of its own that survives scene loads: a guard then runs
/// to its end and restores the break limits whatever becomes of the code or the scene that moved the bodies.
/// </summary>
internal sealed class JointGuardRunner : Component
{
    internal const string ObjectName = "JointGuardRunner";

    public static JointGuardRunner Get()
    {
        var runner = SceneManager.FindFirst<JointGuardRunner>();
        if (runner != null && runner.IsActiveAndEnabled) return runner;
        var host = new SceneObject(ObjectName);
        SceneObject.DontDestroyOnLoad(host);
        return host.AddComponent<JointGuardRunner>();
    }
}
