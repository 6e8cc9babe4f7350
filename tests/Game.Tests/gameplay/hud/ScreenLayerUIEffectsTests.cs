/*
 * Checks the icons that fly across the HUD when items are collected, and the switching of the
 * celebration particles. The constructor only registers the screens; a test that expects icons has
 * to call ShowGame first, and one test leaves it out to see that nothing flies. The tests then
 * step time through the kit and look at the icon images found under the layer. The durations are
 * binary fractions such as 0.125, so sums of them are exact.
 */
using System.Numerics;
using Pravok.Engine;
using Pravok.Engine.Effects;
using Pravok.Engine.UI;

namespace Pravok.Game.Tests.Gameplay.Hud;

public sealed class ScreenLayerUIEffectsTests : IDisposable
{
    private readonly HudKit _kit = new();
    private readonly ScreenLayerUIEffects _layer;
    private readonly Sprite _sprite = HudKit.Icon("Icon");

    public ScreenLayerUIEffectsTests()
    {
        _kit.Screen<ScreenGame>("ScreenGame", 0, isLayer: false);
        _layer = _kit.Screen<ScreenLayerUIEffects>("Effects", 40);
        _kit.Register();
    }

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// Searched anew at each access, so a count taken after time has passed reflects icons started
    /// or destroyed since.
    /// </summary>
    private List<Image> Icons => _layer.GetComponentsInChildren<Image>().Where(i => i.Name == "ItemCollectEffect" && i.SceneObject).ToList();

    private static Vector2 At(Image icon) => new(icon.Transform.Position.X, icon.Transform.Position.Y);

    [Theory]
    [InlineData(1f, 1)]
    [InlineData(2.5f, 3)]
    [InlineData(4f, 4)]
    [InlineData(0f, 0)]
    public void EveryStartedUnitOfTheAmountFliesOneIconADelayApart(float amount, int icons)
    {
        _kit.ShowGame();

        _layer.ItemCollectEffect(_sprite, Vector3.One, new Vector2(100, 100), new Vector2(900, 600), amount, 0.5f, 0.125f);

        // The first icon is there as soon as the call returns; the others follow one delay apart.
        Assert.Equal(System.Math.Min(icons, 1), Icons.Count);
        // For four icons this is 0.5625 s: the last set off at 0.375 s, and the first, though its
        // flight ended at 0.5 s, is still shrinking and therefore still counted.
        _kit.Seconds(0.125f * icons + 0.0625f);
        Assert.Equal(icons, Icons.Count);
        Assert.All(Icons, i => Assert.Same(_sprite, i.Sprite));
    }

    [Fact]
    public void AnIconGrowsFliesToTheEndShrinksAndIsGone()
    {
        _kit.ShowGame();

        _layer.ItemCollectEffect(_sprite, Vector3.One, new Vector2(100, 100), new Vector2(900, 600), 1f, 0.5f);

        var icon = Icons.Single();
        Assert.Same(_layer.Transform, icon.Transform.Parent);
        Assert.False(icon.RaycastTarget);
        Assert.Equal(new Vector2(100, 100), At(icon));
        Assert.Equal(Vector3.Zero, icon.Transform.LocalScale);
        _kit.Seconds(0.125f);
        // Full size is reached after 0.125 s, while the icon is already under way.
        Assert.Equal(Vector3.One, icon.Transform.LocalScale);
        _kit.Seconds(0.375f);
        Assert.Equal(new Vector2(900, 600), At(icon));
        _kit.Seconds(0.125f);
        Assert.Equal(Vector3.Zero, icon.Transform.LocalScale);
        _kit.Seconds(0.125f);
        // Time line of one icon: full size at 0.125 s, at the end point at 0.5 s, scale zero at
        // 0.625 s, gone by 0.75 s. The variable still holds a reference, so this relies on the
        // engine's equality treating a destroyed object as null.
        Assert.True(icon == null);
    }

    [Fact]
    public void IconsBetweenTwoObjectsSetOffFromWhereTheObjectsAreAtEachIcon()
    {
        _kit.ShowGame();
        var from = new SceneObject("Coin").Transform;
        var to = HudKit.Box("Counter", _layer.Transform, new Vector2(60, 680), new Vector2(60, 60)).Transform;
        _kit.Frames();

        // The coin lies in the world and is projected through the camera; the counter is on the
        // HUD, so its end gets no camera.
        _layer.ItemCollectEffect(_sprite, Vector3.One, from, _kit.Camera, to, null, 2f, 0.25f, 0.125f);
        var first = Icons.Single();
        var start = _kit.Camera.WorldToScreenPoint(Vector3.Zero);
        Assert.True(Vector2.Distance(new Vector2(start.X, start.Y), At(first)) < 1e-3f);

        from.Position = new Vector3(2, 0, 0);
        _kit.Seconds(0.125f);
        var second = Icons.Single(i => i != first);
        // It has flown one frame already: a little way along the line from where the coin is now.
        var moved = _kit.Camera.WorldToScreenPoint(new Vector3(2, 0, 0));
        var line = new Vector2(60, 680) - new Vector2(moved.X, moved.Y);
        var along = At(second) - new Vector2(moved.X, moved.Y);
        // The cross product divided by the line's length is the icon's distance from the line,
        // here under a hundredth of a unit.
        Assert.True(MathF.Abs(line.X * along.Y - line.Y * along.X) / line.Length() < 1e-2f);
        Assert.InRange(along.Length() / line.Length(), 0f, 0.3f);

        _kit.Seconds(0.25f);
        Assert.True(Vector2.Distance(new Vector2(60, 680), At(second)) < 1e-3f);
    }

    [Fact]
    public void WhileTheHudIsHiddenNothingFliesAndNothingComplains()
    {
        _layer.ItemCollectEffect(_sprite, Vector3.One, Vector2.Zero, Vector2.One, 3f);
        // Covers the overload that takes transforms too, as both have to stay quiet.
        _layer.ItemCollectEffect(_sprite, Vector3.One, _layer.Transform, null, _layer.Transform, null, 3f);
        _kit.Seconds(0.5f);

        Assert.Empty(Icons);
        Assert.Empty(_kit.Scope.Warnings);
    }

    [Fact]
    public void CelebrationParticlesPlayAndStopTogether()
    {
        var a = new SceneObject("Confetti A").AddComponent<ParticleSystem>();
        var b = new SceneObject("Confetti B").AddComponent<ParticleSystem>();
        a.PlayOnAwake = false;
        b.PlayOnAwake = false;
        // The gap in the middle has to be skipped without keeping the system after it from
        // starting.
        _layer.celebrationParticles = new ParticleSystem?[] { a, null, b };

        _layer.SetCelebrationParticles(true);
        Assert.True(a.IsPlaying && b.IsPlaying);

        _layer.SetCelebrationParticles(false);
        // Asks about emission, not IsPlaying, so particles still alive after the stop do not
        // matter.
        Assert.False(a.IsEmitting || b.IsEmitting);
    }
}
