using System.Numerics;
using Dig;
using Pravok.Content.Art;
using Pravok.Engine;
using Pravok.Engine.Rendering;

namespace Pravok.Content.Dig;

/// <summary>
/// The rest of a dig site's authored things: the rock that holds the find (a lumpy stone that the site buries under
/// the pit and the smash stage breaks), the burst of coins that pays for an area without the find, and the rail
/// fence that goes up round an area once it is brushed.
/// </summary>
public static class DigProps
{
    /// <summary>
    /// The rock's radius at its template's size. Buried at the site's depth and scale, the top of the stone just
    /// reaches through the pit's floor, so a finished pit shows it under the cleared layers. A round stone, so it
    /// does so however the site turns it.
    /// </summary>
    public const float RockRadius = 0.96f;
    public const double CoinValue = 50;
    /// <summary>Three strikes: three pieces, three more, the last one.</summary>
    public const int RockPieces = 7;
    public const float SmashScale = 0.7f;
    private const float FenceInset = 6.9f;
    private const float FencePostSpacing = 2.3f;

    // The same for every run; rebuilt only when destroyed.
    [SurvivesReset] private static SceneObject? s_rock;
    [SurvivesReset] private static CoinExplosion? s_coins;
    [SurvivesReset] private static Mesh? s_rockMesh;

    public static SceneObject FindRock()
    {
        if (s_rock) return s_rock!;
        var rock = SceneObject.CreateTemplate("Find Rock");
        // The size it has in the smash stage, where it fills half the view; the site buries it at a scale of its own.
        rock.Transform.LocalScale = new Vector3(SmashScale);
        var renderer = rock.AddComponent<MeshRenderer>();
        // Few facets, so it reads as a cut stone and breaks into clean pieces.
        if (!EngineObject.IsAlive(s_rockMesh)) s_rockMesh = PrimitiveMeshes.Sphere(RockRadius, segments: 9, rings: 6);
        renderer.Mesh = s_rockMesh;
        renderer.Material = new Material("Find Rock", DigPalette.FindRock);
        var shatter = rock.AddComponent<MeshShatter>();
        shatter.PieceCount = RockPieces;
        rock.AddComponent<ItemShatterObject>()._shatterTool = shatter;
        s_rock = rock;
        return rock;
    }

    /// <summary>Coins that hop out of the pit and fly to the money counter; one coin per 10 paid.</summary>
    public static CoinExplosion CoinBurst()
    {
        if (s_coins) return s_coins!;
        var coin = SceneObject.CreateTemplate("Coin");
        Shapes.Part(coin, "Face", SharedMeshes.Cylinder, DigPalette.Coin, new Vector3(0f, 0.3f, 0f), new Vector3(0.55f, 0.08f, 0.55f), new Vector3(90f, 0f, 0f));
        var burst = SceneObject.CreateTemplate("Coin Burst").AddComponent<CoinExplosion>();
        burst._coinPrefab = coin;
        burst._distance = 2f;
        burst._jumpPower = 2.5f;
        burst._duration = 0.8f;
        burst.minCoins = 3;
        burst.maxCoins = 10;
        burst.coinRepresentsGold = 10;
        s_coins = burst;
        return burst;
    }

    /// <summary>A rail fence just inside the edge of a 15 × 15 area at <paramref name="centre"/>, hidden until brushing is done.</summary>
    public static SceneObject Fence(SceneObject parent, string name, Vector3 centre)
    {
        var fence = Shapes.Empty(parent, name);
        fence.Transform.Position = new Vector3(centre.X, 0f, centre.Z);
        int posts = (int)MathF.Round(2f * FenceInset / FencePostSpacing);
        float step = 2f * FenceInset / posts;
        for (int side = 0; side < 4; side++)
        {
            // Along x for the north and south sides, along z for the others; each side owns its first corner.
            bool alongX = side < 2;
            float edge = side % 2 == 0 ? FenceInset : -FenceInset;
            for (int i = 0; i < posts; i++)
            {
                float along = -FenceInset + i * step;
                var at = alongX ? new Vector3(along, 0.45f, edge) : new Vector3(edge, 0.45f, -along);
                Shapes.Part(fence, "Post", SharedMeshes.Box, Painter.Darker(DigPalette.Fence, 0.15f), at, new Vector3(0.16f, 0.9f, 0.16f));
            }
            var mid = alongX ? new Vector3(0f, 0f, edge) : new Vector3(edge, 0f, 0f);
            var length = alongX ? new Vector3(2f * FenceInset, 0.1f, 0.08f) : new Vector3(0.08f, 0.1f, 2f * FenceInset);
            Shapes.Part(fence, "Rail", SharedMeshes.Box, DigPalette.Fence, mid + new Vector3(0f, 0.75f, 0f), length);
            Shapes.Part(fence, "Rail", SharedMeshes.Box, DigPalette.Fence, mid + new Vector3(0f, 0.4f, 0f), length);
        }
        fence.SetActive(false);
        return fence;
    }
}
