using Pravok.Engine;
using Pravok.Engine.Rendering;

namespace Pravok.Content.World;

/// <summary>
/// The shared materials that low-fidelity devices swap for cheaper ones, and the table that pairs them
/// (<see cref="LowFidelityMaterialLookUp"/>). A see-through surface costs a blended draw sorted every frame; its
/// opaque stand-in has the colour it shows over grass, where most locked land lies.
/// </summary>
public static class LowFidelityLook
{
    public static readonly Color LockedShadeOpaque = new(0.38f, 0.57f, 0.29f);

    // The same materials for every run; rebuilt only when destroyed.
    [SurvivesReset] private static Material? s_lockedShade;
    [SurvivesReset] private static Material? s_lockedShadeOpaque;

    /// <summary>The see-through shade over every locked chunk.</summary>
    public static Material LockedShade => Alive(ref s_lockedShade, static () => new Material("Shade", WorldPalette.LockedShade, transparent: true));

    public static Material LockedShadeLowFidelity => Alive(ref s_lockedShadeOpaque, static () => new Material("Shade (opaque)", LockedShadeOpaque));

    /// <summary>Registers the table where the lookup singleton finds it.</summary>
    public static void Register()
    {
        var table = new LowFidelityMaterialLookUp { Name = nameof(LowFidelityMaterialLookUp) };
        table._rows = new[] { new LowFidelityMaterialLookUp.Row(LockedShade, LockedShadeLowFidelity) };
        Resources.Register(nameof(LowFidelityMaterialLookUp), table);
    }

    private static Material Alive(ref Material? material, Func<Material> make)
    {
        if (!EngineObject.IsAlive(material)) material = make();
        return material!;
    }
}
