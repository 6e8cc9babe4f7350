using System.Numerics;
using Pravok.Engine;

namespace Pravok.Game.Tests.Gameplay.DigSites;

/// <summary>Stands in for the mesh-shattering effect: splits into as many pieces as set, announces them once as
/// "PostSplit" and removes the unbroken object.</summary>
internal sealed class ShatterDouble : Component
{
    [Serialized] internal int _pieceCount = 7;

    public void Split(Vector3 point)
    {
        var pieces = new SceneObject[_pieceCount];
        for (int i = 0; i < pieces.Length; i++)
        {
            pieces[i] = new SceneObject("Piece" + i);
            pieces[i].Transform.Position = point;
        }
        SceneObject.SendMessage("PostSplit", pieces);
        Destroy(SceneObject);
    }
}
