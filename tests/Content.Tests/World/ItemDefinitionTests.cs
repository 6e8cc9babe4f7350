/*
 * Checks the item kinds of ItemCatalogue against the data assets, world templates and icons that
 * loading them yields. The constructor registers the game content on a HeadlessHost, so that
 * Resources.Load and ItemCatalogue.Load have definitions to return, and Dispose takes the host
 * down again. xUnit makes a new instance for each test case, so this pair runs around each of
 * them. Authored stack sizes and prices are read from ItemCatalogue.Kinds, so a new price there
 * needs no edit here unless it breaks the ranking of finds over spawned items.
 */
using Inventory;
using Pravok.Content.Items;
using Pravok.Engine;
using Pravok.Engine.Effects;
using Pravok.Engine.Physics;
using Pravok.Engine.Rendering;

namespace Pravok.Content.Tests.World;

/// <summary>The item kinds as the resources hand them out: values, world templates and icons.</summary>
public sealed class ItemDefinitionTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when
    /// RegisterAll is called.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public ItemDefinitionTests()
    {
        Log.WriteToConsole = false;
        GameContent.RegisterAll();
    }

    public void Dispose()
    {
        _host.Dispose();
        Log.WriteToConsole = true;
    }

    /// <summary>
    /// Static because xUnit reads it without a test instance, before the content is registered; it
    /// therefore hands out ids, and each test loads the asset itself.
    /// </summary>
    public static TheoryData<string> Ids() => new(ItemCatalogue.Kinds.Select(k => k.Id));

    [Fact]
    public void EachKindLoadsFromItsPathWithItsAuthoredValues()
    {
        // The id is also the resource path, so two kinds sharing one would load the same asset,
        // and the Single lookups by id in this class would throw.
        Assert.Equal(ItemCatalogue.Kinds.Count, ItemCatalogue.Kinds.Select(k => k.Id).Distinct().Count());
        foreach (var kind in ItemCatalogue.Kinds)
        {
            var data = Resources.Load<InventoryItemData>("InventoryItemData/" + kind.Id);

            Assert.NotNull(data);
            Assert.Equal(kind.Id, data!.id);
            Assert.Equal(kind.Id, data.Name);
            Assert.Equal((kind.StackMax, kind.Money, kind.Gems), (data.stackMax, data.moneyValueDefault, data.gemValueDefault));
            Assert.True(data.carryOffset > 0f);
            // Every kind can be held and is worth something.
            Assert.True(data.stackMax >= 1, kind.Id);
            Assert.True(data.moneyValueDefault > 0 && data.gemValueDefault >= 0, kind.Id);
        }
    }

    [Theory]
    [InlineData(ItemCatalogue.Trilobite)]
    [InlineData(ItemCatalogue.Ammonite)]
    [InlineData(ItemCatalogue.Skull)]
    public void EachDigSiteFindIsOneOfAKindAndWorthMoreThanWhatTheSpawnersDrop(string find)
    {
        var kind = ItemCatalogue.Kinds.Single(k => k.Id == find);
        Assert.Equal(1, kind.StackMax);
        // Both comparisons are strict and both must hold: a find with more money but only as many
        // gems as a bone fails.
        foreach (var spawned in new[] { ItemCatalogue.Shell, ItemCatalogue.Bone }.Select(id => ItemCatalogue.Kinds.Single(k => k.Id == id)))
            Assert.True(kind.Gems > spawned.Gems && kind.Money > spawned.Money, find + " against " + spawned.Id);
    }

    [Theory]
    [MemberData(nameof(Ids))]
    public void EachWorldTemplateIsAnItemOnTheItemLayerWiredBackToItsKind(string id)
    {
        var data = ItemCatalogue.Load(id)!;
        var item = data.worldSpace!;
        var root = item.SceneObject;

        Assert.True(root.IsTemplate);
        Assert.Equal(GameLayers.ITEM, root.Layer);
        // Data and template point at each other: data.worldSpace led to this item, and the item
        // must lead back to the same data instance, not to an equal copy.
        Assert.Same(data, item._itemData);
        Assert.Same(root, item._itemDisplay);
        Assert.Equal(1, item._stack);

        // One collider in the whole model: the root's trigger, which the pickup cast finds.
        var collider = Assert.Single(root.GetComponentsInChildren<Collider>(true));
        Assert.Same(root, collider.SceneObject);
        Assert.True(collider.IsTrigger);
        Assert.True(collider.Bounds.size.X > 0.1f && collider.Bounds.size.Y > 0.1f);

        var outline = root.GetComponent<Outline>();
        Assert.NotNull(outline);
        Assert.Same(outline, item._outline);
        Assert.False(outline!.Enabled);
        Assert.NotNull(root.Transform.Find("Center"));
        Assert.NotEmpty(root.GetComponentsInChildren<MeshRenderer>(true));
    }

    [Fact]
    public void AnItemMadeFromItsKindCountsAndCarriesItsKind()
    {
        SceneManager.CreateScene("Items");
        var shell = ItemCatalogue.Load("Shell");

        var item = InventoryItemGameObject.CreateFromData(shell, 3, new System.Numerics.Vector3(1, 0, 2));

        Assert.NotNull(item);
        Assert.False(item!.SceneObject.IsTemplate);
        Assert.Same(shell, item._pItemData);
        Assert.Equal(3, item._pStack);
        Assert.True(item.GetComponent<Collider>()!.IsTrigger);
        Assert.False(item._outline!.Enabled);
        Assert.NotSame(shell!.worldSpace!.GetComponent<Outline>(), item._outline); // its own outline, not the template's
    }

    [Fact]
    public void KindsHaveColorsAndIconsOfTheirOwnAndIconsAreSilhouettesOnClear()
    {
        var kinds = ItemCatalogue.Kinds;
        Assert.Equal(kinds.Count, kinds.Select(k => k.Color).Distinct().Count());

        var covers = new List<string>();
        foreach (var kind in kinds)
        {
            var sprite = ItemCatalogue.Load(kind.Id)!.uiSpace;
            Assert.NotNull(sprite);
            var texture = sprite!.Texture;
            Assert.Equal(0f, texture.GetPixel(0, 0).a);
            Assert.Equal(0f, texture.GetPixel(texture.Width - 1, texture.Height - 1).a);
            var pixels = texture.GetPixels();
            // The cast keeps this from being an integer division, which would give 0 for a partly
            // covered icon. With 1024 of 4096 pixels opaque it yields 0.25, inside the range
            // below.
            double covered = pixels.Count(p => p.a > 0.5f) / (double)pixels.Length;
            Assert.InRange(covered, 0.15, 0.85);
            // The shape's own colour is in it, not only its rim.
            Assert.Contains(pixels, p => Close(p, kind.Color));
            // Only the outline goes into the string, no colour, so two kinds with the same shape
            // in different colours give equal strings and fail the distinct count after the loop.
            covers.Add(string.Concat(pixels.Select(p => p.a > 0.5f ? '#' : '.')));
        }
        Assert.Equal(kinds.Count, covers.Distinct().Count());
    }

    [Fact]
    public void RegisteringAgainKeepsTheDefinitionsButAfterAnEngineResetTheyAreBuiltAnew()
    {
        var before = ItemCatalogue.Load("Bone");
        GameContent.RegisterAll();
        Assert.Same(before, ItemCatalogue.Load("Bone"));

        EngineRuntime.Reset(); // ends every template
        GameContent.RegisterAll();
        var after = ItemCatalogue.Load("Bone");
        Assert.NotSame(before, after);
        // Tested as a bool, which for an engine object is false once it has been destroyed, so
        // this asks for a living template.
        Assert.True(after!.worldSpace);
    }

    /// <summary>
    /// Compares colour channels only and ignores alpha. In 8-bit steps a difference of 5 (0.0196)
    /// passes and one of 6 (0.0235) does not.
    /// </summary>
    private static bool Close(Color a, Color b) =>
        MathF.Abs(a.r - b.r) < 0.02f && MathF.Abs(a.g - b.g) < 0.02f && MathF.Abs(a.b - b.b) < 0.02f;
}
