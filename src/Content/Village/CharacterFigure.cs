using System.Numerics;
using Pravok.Content.Art;
using Pravok.Content.World;
using Pravok.Engine;

namespace Pravok.Content.Village;

/// <summary>
/// The villagers' bodies, put together from primitives like the player and the visitors: a capsule in the coat's
/// colour, a head with a nose that shows which way it faces, and a hat of its own. The parts hang under a child
/// named <see cref="Path"/>, which the walking animation bobs.
/// </summary>
public static class CharacterFigure
{
    public const string Path = "Figure";

    /// <summary>The hats that tell the characters apart at a glance from the map camera.</summary>
    public enum Hat
    {
        /// <summary>A tall black top hat with a gold band.</summary>
        Top,
        /// <summary>A wide flat straw hat.</summary>
        Straw,
        /// <summary>A round cap with a peak towards the face.</summary>
        Cap,
    }

    public static SceneObject Build(SceneObject root, Color coat, Hat hat, float height = 1f)
    {
        ArgumentNullException.ThrowIfNull(root);
        var figure = Shapes.Empty(root, Path);
        figure.Transform.LocalScale = new Vector3(height);
        Shapes.Part(figure, "Body", SharedMeshes.Capsule, coat, new Vector3(0f, 0.78f, 0f), new Vector3(0.72f, 0.78f, 0.72f));
        Shapes.Part(figure, "Belt", SharedMeshes.Cylinder, Painter.Darker(coat, 0.4f), new Vector3(0f, 0.72f, 0f), new Vector3(0.74f, 0.08f, 0.74f));
        Shapes.Part(figure, "Head", SharedMeshes.Sphere, WorldPalette.Skin, new Vector3(0f, 1.66f, 0f), new Vector3(0.54f));
        Shapes.Part(figure, "Nose", SharedMeshes.Sphere, Painter.Darker(WorldPalette.Skin, 0.1f), new Vector3(0f, 1.64f, 0.27f), new Vector3(0.13f));
        switch (hat)
        {
            case Hat.Top:
                Shapes.Part(figure, "Brim", SharedMeshes.Cylinder, VillagePalette.HatBlack, new Vector3(0f, 1.9f, 0f), new Vector3(0.72f, 0.04f, 0.72f));
                Shapes.Part(figure, "Crown", SharedMeshes.Cylinder, VillagePalette.HatBlack, new Vector3(0f, 2.16f, 0f), new Vector3(0.46f, 0.5f, 0.46f));
                Shapes.Part(figure, "Band", SharedMeshes.Cylinder, VillagePalette.Gold, new Vector3(0f, 1.97f, 0f), new Vector3(0.48f, 0.08f, 0.48f));
                break;
            case Hat.Straw:
                Shapes.Part(figure, "Brim", SharedMeshes.Cylinder, VillagePalette.Straw, new Vector3(0f, 1.88f, 0f), new Vector3(1.05f, 0.04f, 1.05f));
                Shapes.Part(figure, "Crown", SharedMeshes.Cylinder, VillagePalette.Straw, new Vector3(0f, 1.98f, 0f), new Vector3(0.48f, 0.18f, 0.48f));
                break;
            case Hat.Cap:
                Shapes.Part(figure, "Crown", SharedMeshes.Sphere, VillagePalette.Cap, new Vector3(0f, 1.84f, 0f), new Vector3(0.58f, 0.34f, 0.58f));
                Shapes.Part(figure, "Peak", SharedMeshes.Box, Painter.Darker(VillagePalette.Cap, 0.2f), new Vector3(0f, 1.82f, 0.3f), new Vector3(0.4f, 0.04f, 0.26f));
                break;
        }
        return figure;
    }
}
