/*
 * Holds the museum's fixed colours, which MuseumHallBuilder passes to the parts as it creates
 * them, so walls, floors, plinths and plates in both rooms draw on one set of values.
 */
using Pravok.Engine;

namespace Pravok.Content.MuseumHall;

/// <summary>The colours of the museum: cream walls on a stone base, a warm wooden floor, marble plinths, brass plates.</summary>
public static class MuseumPalette
{
    public static readonly Color Wall = new(0.95f, 0.9f, 0.8f);
    /// <summary>
    /// Colours the low band that Wall3 sets slightly proud of the plaster.
    /// </summary>
    public static readonly Color WallBase = new(0.62f, 0.58f, 0.54f);
    public static readonly Color Floor = new(0.76f, 0.56f, 0.36f);
    public static readonly Color WingFloor = new(0.7f, 0.5f, 0.32f);
    public static readonly Color Rug = new(0.72f, 0.2f, 0.22f);
    public static readonly Color Plinth = new(0.93f, 0.93f, 0.95f);
    /// <summary>
    /// Used for the plinth's foot as well as its top slab.
    /// </summary>
    public static readonly Color PlinthTop = new(0.82f, 0.82f, 0.86f);
    public static readonly Color Column = new(0.98f, 0.96f, 0.9f);
    public static readonly Color Brass = new(0.86f, 0.68f, 0.3f);
    /// <summary>
    /// Dark so that the price reads against Brass.
    /// </summary>
    public static readonly Color PlateInk = new(0.22f, 0.14f, 0.05f);
    public static readonly Color Coin = new(1f, 0.8f, 0.2f);

    public static readonly Color VisitorBody = new(0.3f, 0.5f, 0.86f);
    public static readonly Color VisitorHair = new(0.35f, 0.22f, 0.12f);
}
