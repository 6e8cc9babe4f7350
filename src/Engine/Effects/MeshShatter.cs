using System.Numerics;
using Pravok.Engine.Effects;
using Pravok.Engine.Rendering;

namespace Pravok.Engine;

/// <summary>
/// Breaks its object's mesh (the renderer on the object, else the first one among its children) into
/// <see cref="PieceCount"/> pieces when <see cref="Split"/> is called. Each piece is a new scene object beside the
/// original (under the same parent, or at the root) with its own mesh and the original's material, its pivot at its
/// own centre so it can be flung and scaled about itself; together the pieces fill the original's shape where it
/// stood. The object's components then receive the message "PostSplit" with the pieces, once, and the unbroken object
/// is destroyed at the end of the frame. The cuts are drawn from <see cref="RandomSource.Shared"/>, so a seeded run
/// breaks the same way every time; pieces get no colliders.
/// </summary>
public sealed class MeshShatter : Component
{
    public const string PostSplitMessage = "PostSplit";

    [Serialized] internal int _pieceCount = 7;

    private bool _split;

    /// <summary>How many pieces a split makes; one or less gives a single piece, a copy of the whole.</summary>
    public int PieceCount
    {
        get => _pieceCount;
        set => _pieceCount = value;
    }

    /// <summary>Whether <see cref="Split"/> has run; a second call does nothing.</summary>
    public bool IsSplit => _split;

    /// <summary>Breaks the mesh, the cuts falling near the world point <paramref name="point"/>.</summary>
    public void Split(Vector3 point)
    {
        if (_split) return;
        _split = true;
        var original = SceneObject;
        var pieces = MakePieces(original, point);
        original.SendMessage(PostSplitMessage, pieces);
        Destroy(original);
    }

    private SceneObject[] MakePieces(SceneObject original, Vector3 point)
    {
        var renderer = original.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        var mesh = renderer is null ? null : renderer.Mesh;
        if (mesh is null || !mesh || mesh.TriangleCount == 0)
        {
            Log.Warning($"MeshShatter on '{original.Name}': there is no mesh to break.", this);
            return Array.Empty<SceneObject>();
        }

        // Everything is worked out relative to the parent the pieces will live under.
        var parent = original.Transform.Parent;
        var parentToWorld = parent is null ? Matrix4.Identity : parent.LocalToWorldMatrix;
        var meshToParent = parentToWorld.Inverse * renderer!.Transform.LocalToWorldMatrix;
        var worldToMesh = renderer.Transform.WorldToLocalMatrix;

        var parts = MeshFracture.Break(ReadSoup(mesh), Math.Max(PieceCount, 1), worldToMesh.MultiplyPoint3x4(point), RandomSource.Shared);
        var pieces = new SceneObject[parts.Count];
        for (int i = 0; i < parts.Count; i++) pieces[i] = MakePiece(original, renderer, mesh, parts[i], i, parent, meshToParent);
        return pieces;
    }

    private static List<ShatterVertex> ReadSoup(Mesh mesh)
    {
        var positions = mesh.VertexSpan;
        var normals = mesh.NormalSpan;
        var uv = mesh.UVSpan;
        var colors = mesh.ColorSpan;
        var triangles = mesh.TriangleSpan;
        var soup = new List<ShatterVertex>(triangles.Length);
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            var face = VectorMath.SafeNormalize(Mesh.FaceNormal(positions[triangles[t]], positions[triangles[t + 1]], positions[triangles[t + 2]]));
            for (int k = 0; k < 3; k++)
            {
                int i = triangles[t + k];
                soup.Add(new ShatterVertex(
                    positions[i],
                    normals.Length > 0 ? normals[i] : face,
                    uv.Length > 0 ? uv[i] : Vector2.Zero,
                    colors.Length > 0 ? colors[i] : Color.White));
            }
        }
        return soup;
    }

    private static SceneObject MakePiece(SceneObject original, MeshRenderer source, Mesh mesh, List<ShatterVertex> part,
        int index, Transform? parent, in Matrix4 meshToParent)
    {
        var centre = MeshFracture.BoundsOf(part).center;
        if (!Matrix4x4.Decompose(meshToParent.RowVectorLayout, out var scale, out var rotation, out _))
        {
            scale = Vector3.One;
            rotation = Quaternion.Identity;
        }
        var position = meshToParent.MultiplyPoint3x4(centre);
        // Whatever the piece's own pose cannot express (shear, a flattened axis) is baked into its vertices.
        var pieceToParent = Matrix4.TRS(position, rotation, scale);
        var meshToPiece = pieceToParent.Inverse * meshToParent;
        if (meshToPiece == Matrix4.Zero)
        {
            pieceToParent = Matrix4.Translate(position);
            scale = Vector3.One;
            rotation = Quaternion.Identity;
            meshToPiece = pieceToParent.Inverse * meshToParent;
        }
        var normalMatrix = meshToPiece.Inverse.Transpose;

        var vertices = new List<Vector3>(part.Count);
        var normals = new List<Vector3>(part.Count);
        var uv = new List<Vector2>(part.Count);
        var colors = new List<Color>(part.Count);
        var triangles = new int[part.Count];
        var shared = new Dictionary<ShatterVertex, int>(part.Count);
        for (int i = 0; i < part.Count; i++)
        {
            var v = part[i];
            if (!shared.TryGetValue(v, out int at))
            {
                at = vertices.Count;
                shared[v] = at;
                vertices.Add(meshToPiece.MultiplyPoint3x4(v.Position));
                normals.Add(VectorMath.SafeNormalize(normalMatrix.MultiplyVector(v.Normal)));
                uv.Add(v.UV);
                colors.Add(v.Color);
            }
            triangles[i] = at;
        }

        var pieceMesh = new Mesh($"{mesh.Name} Piece {index}") { Vertices = vertices.ToArray() };
        pieceMesh.Normals = normals.ToArray();
        if (mesh.UVSpan.Length > 0) pieceMesh.UV = uv.ToArray();
        if (mesh.ColorSpan.Length > 0) pieceMesh.Colors = colors.ToArray();
        pieceMesh.Triangles = triangles;

        var piece = new SceneObject($"{original.Name} Piece {index}") { Layer = source.SceneObject.Layer };
        if (parent is not null) piece.Transform.SetParent(parent, false);
        piece.Transform.LocalPosition = position;
        piece.Transform.LocalRotation = rotation;
        piece.Transform.LocalScale = scale;
        var renderer = piece.AddComponent<MeshRenderer>();
        renderer.Mesh = pieceMesh;
        renderer.Material = source.Material;
        return piece;
    }
}
