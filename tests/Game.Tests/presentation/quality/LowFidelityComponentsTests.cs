/*
 * Checks the components that lower a scene's cost when the device is weak: one hides objects or
 * disables components, one swaps objects and one swaps materials. Each acts as its object wakes,
 * so the tests prepare the device, the hierarchy and any lookup table first and then call Wake.
 * The lookup table that supplies replacement materials is also tested by itself.
 */
using Pravok.Engine;
using Pravok.Engine.Rendering;
using Pravok.TestSupport;

namespace Pravok.Game.Tests.Presentation.Quality;

/// <summary>The components that make a scene cheaper, on a weak device (1 processor, 300 MB) unless a test says otherwise.</summary>
public sealed class LowFidelityComponentsTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the scope is open before the weak
    /// device is set. The test runner creates a new instance for each case, and Dispose closes its
    /// scope.
    /// </summary>
    private readonly TestScope _scope = new();
    private readonly Material _stone = new("Stone", Color.White);
    private readonly Material _glass = new("Glass", Color.White, transparent: true);
    private readonly Material _flat = new("Flat", Color.Black);

    public LowFidelityComponentsTests() => SystemInfo.UseDevice(1, 300, 64);

    public void Dispose() => _scope.Dispose();

    private static SceneObject Part(string name, Material? material, SceneObject? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent is not null) obj.Transform.SetParent(parent.Transform, false);
        // Without a material the object gets no renderer at all, which gives the hierarchy an
        // object the swap has to pass over.
        if (material is not null) obj.AddComponent<MeshRenderer>().Material = material;
        return obj;
    }

    /// <summary>Adds the component to an inactive object, sets it up, then wakes the object, as a scene load does.</summary>
    private static T Wake<T>(SceneObject obj, Action<T> setUp) where T : Component, new()
    {
        obj.SetActive(false);
        var component = obj.AddComponent<T>();
        setUp(component);
        obj.SetActive(true);
        return component;
    }

    /// <summary>
    /// Lists renderers parent first, including inactive ones, as "name:material". Objects without a
    /// renderer do not appear.
    /// </summary>
    private static string Materials(SceneObject root) =>
        string.Join(" ", root.GetComponentsInChildren<MeshRenderer>(true).Select(r => r.SceneObject.Name + ":" + r.Material?.Name));

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)] // a strong device keeps everything
    public void DeactivateOnLowFidelityHidesItsObjectOrDisablesTheListedComponents(bool weak, bool objectActive, bool othersEnabled)
    {
        if (!weak) SystemInfo.UseDevice(16, 6000, 2048);
        // With no components listed, the whole object is switched off on a weak device.
        var whole = Wake<DeactivateOnLowFidelity>(new SceneObject("Decor"), _ => { });
        Assert.Equal(objectActive, whole.SceneObject.ActiveSelf);

        var obj = new SceneObject("Lamp");
        var light = obj.AddComponent<Light>();
        var renderer = obj.AddComponent<MeshRenderer>();
        // Listed components are disabled instead, and the object stays active. The null entry must
        // be skipped, and the renderer, which is not listed, stays enabled.
        Wake<DeactivateOnLowFidelity>(obj, d => d._components = new List<Component?> { light, null });
        Assert.True(obj.ActiveSelf);
        Assert.Equal(!weak, light.Enabled);
        Assert.Equal(othersEnabled, renderer.Enabled);
    }

    [Fact]
    public void SwapGameObjectOnLowFidelityShowsTheStandIn()
    {
        var original = new SceneObject("Fountain");
        var standIn = new SceneObject("Fountain (cheap)");
        standIn.SetActive(false);
        Wake<SwapGameObjectOnLowFidelity>(new SceneObject("Swap"), s =>
        {
            s.originalGO = original;
            s.lowFiGO = standIn;
        });
        Assert.False(original.ActiveSelf);
        Assert.True(standIn.ActiveSelf);
    }

    /// <summary>
    /// A low-fidelity material set on the component wins over the table. A specific material limits
    /// the swap to renderers using it, so with Glass the Stone root stays as it is even when
    /// children are included.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, string> Rules() => new()
    {
        // why, with a low-fidelity material, with a specific material, affect children, materials afterwards
        { "one material for all, own object only", true, false, false, "Root:Flat A:Stone B:Glass C:Glass" },
        { "one material for all, whole hierarchy", true, false, true, "Root:Flat A:Flat B:Flat C:Flat" },
        { "one material for the specific one, whole hierarchy", true, true, true, "Root:Stone A:Stone B:Flat C:Flat" },
        { "the table's material, own object only", false, false, false, "Root:Stone (cheap) A:Stone B:Glass C:Glass" },
        { "the table's material for the specific one, whole hierarchy", false, true, true, "Root:Stone A:Stone B:Glass (opaque) C:Glass (opaque)" },
        { "the table's material for each, whole hierarchy", false, false, true, "Root:Stone (cheap) A:Stone (cheap) B:Glass (opaque) C:Glass (opaque)" },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void LowFidelityMaterialSwapFollowsItsRule(string why, bool withLoFi, bool withSpecific, bool affectChildren, string expected)
    {
        var table = DataAsset.Create<LowFidelityMaterialLookUp>();
        table._rows = new[]
        {
            new LowFidelityMaterialLookUp.Row(_stone, new Material("Stone (cheap)", Color.White)),
            new LowFidelityMaterialLookUp.Row(_glass, new Material("Glass (opaque)", Color.White)),
        };
        // The table must be registered before the component wakes, because that is when the swap
        // looks materials up.
        Resources.Register(nameof(LowFidelityMaterialLookUp), table);
        var root = Part("Root", _stone);
        Part("A", _stone, root);
        var b = Part("B", _glass, root);
        Part("Empty", null, b);
        // C is a grandchild of the root, so it changes only if the swap reaches below the direct
        // children.
        Part("C", _glass, b);

        Wake<LowFidelityMaterialSwap>(root, s =>
        {
            s._lowFiMaterial = withLoFi ? _flat : null;
            s._specificNormalMaterial = withSpecific ? _glass : null;
            s._affectChildren = affectChildren;
        });
        Assert.True(expected == Materials(root), why + ": " + Materials(root));
    }

    [Fact]
    public void AMaterialWithoutARowIsKeptWithAWarning()
    {
        var root = Part("Root", _stone);
        // Neither a material on the component nor a table is set up here, so no replacement can be
        // found. The renderer keeps its material rather than losing it.
        Wake<LowFidelityMaterialSwap>(root, _ => { });
        Assert.Same(_stone, root.GetComponent<MeshRenderer>()!.Material);
        Assert.Single(_scope.Warnings, w => w.StartsWith("[LowFidelityMaterialSwap] No low-fidelity material for 'Stone'", StringComparison.Ordinal));
    }

    [Fact]
    public void TheTableKeepsTheFirstRowOfAMaterialListedTwiceAndAnswersNothingForNoMaterial()
    {
        var first = new Material("First");
        var table = DataAsset.Create<LowFidelityMaterialLookUp>();
        table._rows = new[] { new LowFidelityMaterialLookUp.Row(_stone, first), new LowFidelityMaterialLookUp.Row(_stone, _flat) };
        Assert.Same(first, table.GetLowFidelityMaterial(_stone)); // before the map is built: the first row
        Resources.Register(nameof(LowFidelityMaterialLookUp), table);
        // From here lookups go through the registered instance. The answer for a duplicated
        // material must match the earlier one, and the duplicate is reported in one warning, not
        // one per lookup.
        var found = LowFidelityMaterialLookUp._pInstance!;
        Assert.Same(first, found.GetLowFidelityMaterial(_stone));
        Assert.Null(found.GetLowFidelityMaterial(null));
        // A material without a row gives null, and the caller decides what to do; the swap keeps
        // the old material.
        Assert.Null(found.GetLowFidelityMaterial(_glass));
        Assert.Single(_scope.Warnings, w => w.Contains("'Stone' has more than one row", StringComparison.Ordinal));
    }
}
