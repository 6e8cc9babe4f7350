/*
 * Checks the speech bubble templates, from their registration as resources to what a bubble draws
 * on screen. The constructor empties the content registry and makes a bare scene, so a test has to
 * register the templates before it instantiates one. The screen tests show a bubble, step the host
 * while it opens, then build a UiDrawList from the active canvases and look up quads by texture
 * and glyphs by character. Positions are compared relative to each other, which keeps the tests
 * independent of exact layout numbers.
 */
using System.Numerics;
using Inventory;
using Pravok.Content.Bubbles;
using Pravok.Engine;
using Pravok.Engine.Rendering;
using Pravok.Engine.UI;
using Quests;

namespace Pravok.Content.Tests.Bubbles;

public sealed class SpeechBubbleTemplateTests : IDisposable
{
    private readonly HeadlessHost _host;

    public SpeechBubbleTemplateTests()
    {
        Log.WriteToConsole = false;
        _host = new HeadlessHost();
        // Clearing the content matters for the first test, which has to see the templates being
        // registered rather than find them left over.
        EngineRuntime.Reset(clearContent: true);
        SceneManager.CreateScene("Yard");
    }

    public void Dispose()
    {
        _host.Dispose();
        EngineRuntime.Reset();
        Log.WriteToConsole = true;
    }

    [Fact]
    public void TheTemplatesAreRegisteredOnceAndMadeAgainAfterTheEngineStartsOver()
    {
        GameContent.RegisterAll();
        var request = Resources.Load<SpeechBubble>(SpeechBubbleTemplate.RequestBubblePath);
        var sprite = Resources.Load<SpeechBubble>(SpeechBubbleTemplate.SpriteBubblePath);
        var entry = Resources.Load<SceneObject>(SpeechBubbleTemplate.ItemEntryPath);
        Assert.NotNull(request);
        Assert.NotNull(sprite);
        Assert.NotNull(entry);
        // The entry prefab must be the registered one itself, not a second copy built for the
        // bubble.
        Assert.Same(entry, request._itemUiPrefab);
        Assert.True(request.SceneObject.IsTemplate);

        // Registering twice must keep the first template, because others may already hold
        // references to it.
        SpeechBubbleTemplate.RegisterAll();
        Assert.Same(request, Resources.Load<SpeechBubble>(SpeechBubbleTemplate.RequestBubblePath));

        // After a reset, registering has to build new templates and not hand back those of the
        // earlier engine run.
        EngineRuntime.Reset();
        SpeechBubbleTemplate.RegisterAll();
        var remade = Resources.Load<SpeechBubble>(SpeechBubbleTemplate.RequestBubblePath);
        Assert.NotNull(remade);
        Assert.NotSame(request, remade);
    }

    [Fact]
    public void EveryPartOfTheRequestBubbleIsWiredAndStartsHidden()
    {
        SpeechBubbleTemplate.RegisterAll();
        var bubble = Instantiate(SpeechBubbleTemplate.RequestBubblePath, Vector3.Zero);

        Assert.NotNull(bubble._canvasGroup);
        Assert.NotNull(bubble._layoutPanel);
        Assert.NotNull(bubble._layoutPanel.GetComponent<HorizontalLayoutGroup>());
        Assert.NotNull(bubble._itemUiPrefab!.GetComponentInChildren<Image>(true));
        Assert.NotNull(bubble._itemUiPrefab.GetComponentInChildren<Text>(true));
        // These parts start switched off, since a bubble may show a request or just a sprite and
        // needs different parts for each.
        foreach (var part in new Component?[] { bubble._goldIcon, bubble._goldText, bubble._rewardIcon, bubble._rewardText, bubble._sellText })
        {
            Assert.NotNull(part);
            Assert.False(part.SceneObject.ActiveSelf, part.Name);
            // Checked on an instance: its fields must point at its own children, not at the parts
            // of the template it was made from.
            Assert.True(part.Transform.IsChildOf(bubble.Transform), part.Name);
        }
        Assert.Equal("SELL", bubble._sellText!.Value);
        Assert.Equal(0f, bubble._canvasGroup.Alpha);
        // The bubble opens from zero scale and zero alpha, so both have to be at that start value
        // before anything is shown.
        Assert.Equal(Vector3.Zero, bubble.Transform.LocalScale);
    }

    [Fact]
    public void ARequestReadsLeftToRightOnScreenAboveTheBubblesFoot()
    {
        SpeechBubbleTemplate.RegisterAll();
        // The camera stands off to one side and the player apart from it, so the row order is
        // tested from a slanted view and not just head on.
        var camera = Camera(new Vector3(2, 4, -7));
        new SceneObject("Player") { Tag = GlobalDefines.TAG_PLAYER }.Transform.Position = new Vector3(0, 0, -2);
        var bubble = Instantiate(SpeechBubbleTemplate.RequestBubblePath, new Vector3(0, 1.6f, 0));
        var gem = Item("gem");
        var vase = Item("vase");

        // The numbers are chosen so that the digit 5 occurs only in the money figure 250; the
        // counts 3 and 1 and the reward 2 do not contain it. That lets Glyph find the figure by
        // one character.
        bubble.ShowRequest(new QuestData { questType = QuestType.FullSubmit }, new[] { new ItemStack(gem, 3), new ItemStack(vase, 1) }, 250, 2);
        // The bubble starts at zero scale, so it needs these frames to open before its quads have
        // any distance between them.
        _host.Step(30);
        var list = Draw(camera);

        var gemQuad = Quad(list, gem.uiSpace!.Texture);
        var vaseQuad = Quad(list, vase.uiSpace!.Texture);
        var coin = Quad(list, bubble._goldIcon!.Sprite!.Texture);
        var star = Quad(list, bubble._rewardIcon!.Sprite!.Texture);
        // The bubble's own position, projected to the screen, serves as the reference for its
        // foot.
        var foot = camera.WorldToScreenPoint(bubble.Transform.Position);

        Assert.True(gemQuad.X < vaseQuad.X, "the row is not mirrored");
        Assert.True(coin.X < Glyph(list, '5').X && Glyph(list, '5').X < star.X, "money figure, then reward figure");
        // Screen Y grows upwards here, so a larger value is higher up.
        Assert.True(gemQuad.Y > coin.Y, "items above the figures");
        Assert.True(coin.Y > foot.Y, "the bubble stands on its foot");
        Assert.InRange(MathF.Abs((gemQuad.X + vaseQuad.X) * 0.5f - (coin.X + star.X) * 0.5f), 0f, 40f); // both rows centred
        // One entry per stack, not per item: three gems and one vase make two.
        Assert.Equal(2, BubbleEntries(bubble));
    }

    [Fact]
    public void TheSpriteBubbleShowsItsSprite()
    {
        SpeechBubbleTemplate.RegisterAll();
        var camera = Camera(new Vector3(0, 2, -6));
        var bubble = Instantiate(SpeechBubbleTemplate.SpriteBubblePath, new Vector3(0, 1, 0));
        var mood = BubbleArt.Star();

        bubble.ShowSprite(mood);
        _host.Step(30);

        // Finding a quad with this texture already proves that the sprite is drawn, because Quad
        // throws when there is none.
        var centre = Quad(Draw(camera), mood.Texture);
        Assert.True(centre.Y > camera.WorldToScreenPoint(bubble.Transform.Position).Y);
    }

    private static SpeechBubble Instantiate(string path, Vector3 position) =>
        EngineObject.Instantiate(Resources.Load<SceneObject>(path)!, position, Quaternion.Identity).GetComponent<SpeechBubble>()!;

    private static Camera Camera(Vector3 position)
    {
        var camera = new SceneObject("Main Camera") { Tag = Engine.Rendering.Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = position;
        camera.Transform.LookAt(new Vector3(0, 1.6f, 0));
        return camera;
    }

    private static InventoryItemData Item(string id)
    {
        var item = DataAsset.Create<InventoryItemData>();
        item.id = id;
        // Each item gets a texture of its own, as Quad tells items apart by texture reference; a
        // shared one would make the gem and the vase indistinguishable.
        item.uiSpace = Sprite.Create(new Texture2D(8, 8) { Name = id });
        return item;
    }

    private static UiDrawList Draw(Camera camera)
    {
        var list = new UiDrawList();
        // Builds the draw commands for the camera's view directly, so positions can be read
        // without looking at rendered pixels.
        list.Build(Canvas.ActiveRootCanvases, Screen.Width, Screen.Height, camera);
        return list;
    }

    private static Vector2 Quad(UiDrawList list, Texture2D texture)
    {
        // Returns the centre of the first match as the mean of its four corners. With several
        // quads of one texture the rest are ignored, so callers need textures that are drawn once.
        foreach (var c in list.Commands)
            if (c.Kind == UiDrawKind.Quad && ReferenceEquals(c.Texture, texture)) return (c.P0 + c.P1 + c.P2 + c.P3) * 0.25f;
        throw new Xunit.Sdk.XunitException("Nothing drawn with " + texture.Name);
    }

    private static Vector2 Glyph(UiDrawList list, char codepoint)
    {
        // Gives the baseline position of the first matching glyph, so the character should be
        // unique among the texts on screen.
        foreach (var c in list.Commands)
            if (c.Kind == UiDrawKind.Glyph && c.Codepoint == codepoint) return c.Baseline;
        throw new Xunit.Sdk.XunitException("No glyph " + codepoint);
    }

    private static int BubbleEntries(SpeechBubble bubble) => bubble._layoutPanel!.Transform.ChildCount;
}
