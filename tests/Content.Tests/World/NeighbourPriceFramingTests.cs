using System.Numerics;
using Pravok.Content.Tests.Hud;
using Pravok.Engine;
using Pravok.Engine.Effects;
using Pravok.Engine.Rendering;

namespace Pravok.Content.Tests.World;

/// <summary>
/// The game camera frames the start so that the price over every locked chunk beside the player's chunk is on the
/// screen and clear of the HUD's money counter and inventory bar, at window sizes from 640 × 360 up, before and after
/// a short walk.
/// </summary>
public sealed class NeighbourPriceFramingTests : IDisposable
{
    private readonly HeadlessHost _host;

    public NeighbourPriceFramingTests()
    {
        Log.WriteToConsole = false;
        _host = new HeadlessHost();
        PreferenceStore.ResetStatics();
        PreferenceStore.DeleteAll();
        GameStatics.ResetAll();
        Player.ResetStatics();
        CurrencyController.ResetStatics();
    }

    public void Dispose()
    {
        _host.Dispose();
        Player.ResetStatics();
        CurrencyController.ResetStatics();
        GameStatics.ResetAll();
        PreferenceStore.ResetStatics();
        Log.WriteToConsole = true;
    }

    public static TheoryData<int, int, float, float> SizesAndWalks()
    {
        var data = new TheoryData<int, int, float, float>();
        foreach (var (w, h) in new[] { (640, 360), (1280, 720), (1920, 1080), (1024, 768), (1600, 720) })
            foreach (var (x, y) in new[] { (0f, 0f), (0f, 1f), (0f, -1f), (1f, 0f), (-1f, 0f) })
                data.Add(w, h, x, y);
        return data;
    }

    [Theory]
    [MemberData(nameof(SizesAndWalks))]
    public void EveryNeighbouringPriceIsOnScreenAndClearOfTheHud(int width, int height, float walkX, float walkY)
    {
        _host.SetScreenSize(width, height);
        HudScreen.BootIntoTheGame(_host);
        var player = Player.GetInstance()!;
        var start = player.Transform.Position;
        // A short walk: about two and a half units, well inside the start chunk.
        for (int i = 0; i < 25; i++)
        {
            Player.UpdateMoveDirection(new Vector3(walkX * 40f, walkY * 40f, 0f));
            _host.Step();
        }
        Player.UpdateMoveDirection(Vector3.Zero);
        _host.Step(30);
        float walked = Vector3.Distance(start, player.Transform.Position);
        Assert.InRange(walked, walkX == 0f && walkY == 0f ? 0f : 2f, 3f);

        var camera = Camera.Main!;
        var screen = new Rect(0, 0, width, height);
        var money = HudScreen.MoneyPanel;
        var bar = HudScreen.InventoryBar;
        var here = ChunkUnder(player.Transform.Position);
        int checkedLabels = 0;
        foreach (var neighbour in LevelController.GetNeighbours(here))
        {
            if (neighbour is null || neighbour._pIsUnLocked) continue;
            var label = neighbour._lockedChunk!._costText!;
            var rect = LabelRect(camera, label);
            string where = $"{neighbour.Name}'s price {label.Text} at {rect} ({width}x{height}, player at {player.Transform.Position})";
            Assert.True(HudScreen.Inside(screen, rect), where + " leaves the screen");
            Assert.False(HudScreen.Overlaps(rect, money), where + " is under the money counter");
            Assert.False(HudScreen.Overlaps(rect, bar), where + " is under the inventory bar");
            checkedLabels++;
        }
        // The start chunk has the hall south, the village west and locked land north; the dig site east is open.
        Assert.Equal(3, checkedLabels);
    }

    private static LevelChunk ChunkUnder(Vector3 position) =>
        LevelController._levelChunks!.Single(c =>
            MathF.Abs(position.X - c._pXPos) <= GlobalDefines.CHUNK_SIZE / 2f && MathF.Abs(position.Z - c._pZPos) <= GlobalDefines.CHUNK_SIZE / 2f);

    /// <summary>
    /// The label's screen rectangle as the billboard drawer draws it: facing the camera, a line as high as its size with
    /// a quarter of that as margin around it; the width allows two thirds of the size for each letter, more than the
    /// font's digits and separators take.
    /// </summary>
    private static Rect LabelRect(Camera camera, WorldLabel label)
    {
        float halfHeight = label.Size * 0.75f;
        float halfWidth = label.Size * (0.5f * 0.67f * label.Text.Length + 0.25f);
        var centre = label.Transform.Position;
        var right = camera.Transform.Right * halfWidth;
        var up = camera.Transform.Up * halfHeight;
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        foreach (var corner in new[] { centre - right - up, centre + right - up, centre - right + up, centre + right + up })
        {
            var s = camera.WorldToScreenPoint(corner);
            Assert.True(s.Z > 0f, $"{label.Text} is behind the camera");
            xMin = MathF.Min(xMin, s.X);
            yMin = MathF.Min(yMin, s.Y);
            xMax = MathF.Max(xMax, s.X);
            yMax = MathF.Max(yMax, s.Y);
        }
        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }

}
