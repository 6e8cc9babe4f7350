/*
 * Assembles the hall's scene objects from MuseumLayout's numbers. Build lays floors, walls and
 * columns, then makes each slot through Slot, which has Plate make its price sign. Main-room parts
 * hang under the hall object and use hall offsets directly; East Wing parts hang under a pivot at
 * WingCentre, so their positions are hall offsets minus that centre. A slot's index is both its
 * place in the returned array and part of its object name, which lets SlotsOf rebuild the array
 * later from the objects alone.
 */
using System.Numerics;
using Pravok.Content.Art;
using Pravok.Content.Bubbles;
using Pravok.Content.Dig;
using Pravok.Content.Ui;
using Pravok.Content.World;
using Pravok.Engine;
using Pravok.Engine.Physics;
using Pravok.Engine.UI;

namespace Pravok.Content.MuseumHall;

/// <summary>
/// The museum hall in its chunk's content: the main room's walls with the door towards the start and the arch
/// towards the East Wing, its floor, slots 0 and 1 on plinths, and the East Wing (inactive until it is earned)
/// with its own walls, floor and slots 2 and 3. Each slot is a trigger box round its plinth, holding the plinth's
/// exhibit point, the bubble that shows what placing pays and the brass plate that shows what a look costs.
/// </summary>
public static class MuseumHallBuilder
{
    public const string EastWingName = "East Wing";
    /// <summary>
    /// Slot writes this prefix plus the index as the object's name and SlotsOf parses it back,
    /// "Slot 2" giving 2. The trailing space counts, and a renamed slot object is no longer found.
    /// </summary>
    public const string SlotPrefix = "Slot ";

    /// <summary>
    /// MuseumLayout also puts WingWest this far east of HallEast, so the wall between the rooms
    /// fills x from 2.6 to 2.9 exactly.
    /// </summary>
    private const float Wall = MuseumLayout.WallThickness;
    private const float BubbleHeight = 3.1f;

    /// <summary>Builds the hall under <paramref name="content"/>, which stands at the chunk's centre; returns the slots in save order.</summary>
    public static MuseumSlot[] Build(SceneObject content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var hall = Shapes.Empty(content, "Museum Hall");
        var slots = new MuseumSlot[MuseumLayout.Slots.Length];

        const float w = MuseumLayout.HallWest, e = MuseumLayout.HallEast, s = MuseumLayout.HallSouth, n = MuseumLayout.HallNorth;
        Floor(hall, "Floor", new Vector2(w, s), new Vector2(e, n), MuseumPalette.Floor);
        // The floor's top is at 0.03, so a rug 0.01 thick centred on 0.035 lies on it instead of
        // sharing its surface. It runs from z 2.8 to 6, ending short of the door at 6.4.
        Shapes.Part(hall, "Rug", SharedMeshes.Box, MuseumPalette.Rug, new Vector3(MuseumLayout.LoopCentre.X, 0.035f, n * 0.5f + 1.2f), new Vector3(2.4f, 0.01f, 3.2f));

        float door = MuseumLayout.DoorHalfWidth;
        // Walls along x reach one thickness past the room to fill the corners, while those along z
        // stop at s and n, so the two kinds meet without overlapping. This piece spans x -6.9 to
        // -1 and the next starts at 1, which leaves the door.
        WallAlongX(hall, "North Wall West", w - Wall, -door, n);
        WallAlongX(hall, "North Wall East", door, e + Wall, n);
        // The z argument is the south face, so one thickness comes off to put the inner face on
        // the floor's edge at -6.6.
        WallAlongX(hall, "South Wall", w - Wall, e + Wall, s - Wall);
        WallAlongZ(hall, "West Wall", w - Wall, s, n);
        float arch = MuseumLayout.ArchHalfWidth;
        // With its northern partner this also closes the wing's west side, which is why the wing
        // gets no west wall of its own.
        WallAlongZ(hall, "East Wall South", e, s, -arch);
        WallAlongZ(hall, "East Wall North", e, arch, n);
        // Centred 0.15 beyond the opening's edge and 0.45 wide, a column covers the cut end of the
        // wall.
        Column(hall, "Door Column West", new Vector3(-door - 0.15f, 0f, n + Wall * 0.5f));
        Column(hall, "Door Column East", new Vector3(door + 0.15f, 0f, n + Wall * 0.5f));
        Column(hall, "Arch Column South", new Vector3(e + Wall * 0.5f, 0f, -arch - 0.15f));
        Column(hall, "Arch Column North", new Vector3(e + Wall * 0.5f, 0f, arch + 0.15f));

        for (int i = 0; i < MuseumLayout.MainRoomSlots; i++) slots[i] = Slot(hall, i, MuseumLayout.Slots[i]);

        var wing = Shapes.Empty(hall, EastWingName, MuseumLayout.WingCentre);
        var c = MuseumLayout.WingCentre;
        // Starts at HallEast, one thickness west of WingWest, so the floor carries on through the
        // arch. Relative to the pivot at x 4.75 it runs from -2.15 to 1.85.
        Floor(wing, "Floor", new Vector2(MuseumLayout.WingWest - Wall, MuseumLayout.WingSouth) - new Vector2(c.X, c.Z),
            new Vector2(MuseumLayout.WingEast, MuseumLayout.WingNorth) - new Vector2(c.X, c.Z), MuseumPalette.WingFloor);
        // Only x is shifted to the pivot. The z bounds of the wing's walls go in unchanged, which
        // holds because WingCentre.Z is 0.
        WallAlongX(wing, "North Wall", e - c.X, MuseumLayout.WingEast + Wall - c.X, MuseumLayout.WingNorth);
        WallAlongX(wing, "South Wall", e - c.X, MuseumLayout.WingEast + Wall - c.X, MuseumLayout.WingSouth - Wall);
        WallAlongZ(wing, "East Wall", MuseumLayout.WingEast - c.X, MuseumLayout.WingSouth, MuseumLayout.WingNorth);
        // Slot 2 at hall offset (4.75, 0, 1.9) becomes (0, 0, 1.9) under the pivot.
        for (int i = MuseumLayout.MainRoomSlots; i < slots.Length; i++) slots[i] = Slot(wing, i, MuseumLayout.Slots[i] - c);
        wing.SetActive(false);
        return slots;
    }

    /// <summary>The slots of a built hall chunk, in save order.</summary>
    public static MuseumSlot[] SlotsOf(SceneObject content)
    {
        ArgumentNullException.ThrowIfNull(content);
        // The argument includes inactive objects; without it slots 2 and 3 would be missed while
        // the East Wing is switched off.
        var found = content.GetComponentsInChildren<MuseumSlot>(true);
        var slots = new MuseumSlot[MuseumLayout.Slots.Length];
        // The index comes from the name, not the search order. Names without a number in range are
        // skipped, an index nobody claims stays null, and of two equal names the later one found
        // wins.
        foreach (var slot in found)
            if (slot.Name.StartsWith(SlotPrefix, StringComparison.Ordinal) && int.TryParse(slot.Name.AsSpan(SlotPrefix.Length), out int i) && i >= 0 && i < slots.Length)
                slots[i] = slot;
        return slots;
    }

    private static void Floor(SceneObject parent, string name, Vector2 min, Vector2 max, Color color)
    {
        // The vectors hold (x, z) pairs, so their Y feeds the world's z.
        var centre = (min + max) * 0.5f;
        var size = max - min;
        Shapes.Part(parent, name, SharedMeshes.Box, color, new Vector3(centre.X, 0.015f, centre.Y), new Vector3(size.X, 0.03f, size.Y));
    }

    /// <summary>A wall running along x from <paramref name="x0"/> to <paramref name="x1"/>, its south face at <paramref name="z"/>.</summary>
    private static void WallAlongX(SceneObject parent, string name, float x0, float x1, float z) =>
        Wall3(parent, name, new Vector3((x0 + x1) * 0.5f, 0f, z + Wall * 0.5f), new Vector3(x1 - x0, MuseumLayout.WallHeight, Wall));

    /// <summary>A wall running along z from <paramref name="z0"/> to <paramref name="z1"/>, its west face at <paramref name="x"/>.</summary>
    private static void WallAlongZ(SceneObject parent, string name, float x, float z0, float z1) =>
        Wall3(parent, name, new Vector3(x + Wall * 0.5f, 0f, (z0 + z1) * 0.5f), new Vector3(Wall, MuseumLayout.WallHeight, z1 - z0));

    private static void Wall3(SceneObject parent, string name, Vector3 foot, Vector3 size)
    {
        var wall = Decor.Prop(parent, name, foot, size);
        const float baseHeight = 0.35f;
        Shapes.Part(wall, "Base", SharedMeshes.Box, MuseumPalette.WallBase, new Vector3(0f, baseHeight * 0.5f, 0f), new Vector3(size.X + 0.04f, baseHeight, size.Z + 0.04f));
        // Fills the height above the base: for a wall 2 high it is 1.65 tall, centred at 1.175,
        // and so runs from 0.35 to 2.
        Shapes.Part(wall, "Plaster", SharedMeshes.Box, MuseumPalette.Wall, new Vector3(0f, (size.Y + baseHeight) * 0.5f, 0f), new Vector3(size.X, size.Y - baseHeight, size.Z));
    }

    private static void Column(SceneObject parent, string name, Vector3 foot)
    {
        // The height comes to 2.4. The shaft and capital below use literal heights that match it,
        // so they must be changed by hand along with WallHeight.
        var column = Decor.Prop(parent, name, foot, new Vector3(0.45f, MuseumLayout.WallHeight + 0.4f, 0.45f));
        Shapes.Part(column, "Shaft", SharedMeshes.Cylinder, MuseumPalette.Column, new Vector3(0f, 1.2f, 0f), new Vector3(0.4f, 2.4f, 0.4f));
        Shapes.Part(column, "Capital", SharedMeshes.Box, MuseumPalette.Column, new Vector3(0f, 2.45f, 0f), new Vector3(0.55f, 0.12f, 0.55f));
    }

    private static MuseumSlot Slot(SceneObject parent, int index, Vector3 localPosition)
    {
        var root = Shapes.Empty(parent, SlotPrefix + index, localPosition);
        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // The wing's slots stand 3.8 apart in z, so boxes 3 wide leave 0.8 between them and no
        // point lies in two slots; the main room's are further apart.
        trigger.Size = new Vector3(MuseumLayout.SlotTriggerSize, 2f, MuseumLayout.SlotTriggerSize);
        trigger.Center = new Vector3(0f, 1f, 0f);

        var plinth = Decor.Prop(root, "Plinth", Vector3.Zero, new Vector3(MuseumLayout.PlinthSize, MuseumLayout.PlinthHeight, MuseumLayout.PlinthSize));
        Shapes.Part(plinth, "Block", SharedMeshes.Box, MuseumPalette.Plinth, new Vector3(0f, MuseumLayout.PlinthHeight * 0.5f, 0f),
            new Vector3(MuseumLayout.PlinthSize, MuseumLayout.PlinthHeight, MuseumLayout.PlinthSize));
        // The slab and the foot are 1.15 wide, the same as the obstacle MuseumBuilder cuts from
        // the walkway for each plinth.
        Shapes.Part(plinth, "Top", SharedMeshes.Box, MuseumPalette.PlinthTop, new Vector3(0f, MuseumLayout.PlinthHeight, 0f), new Vector3(1.15f, 0.08f, 1.15f));
        Shapes.Part(plinth, "Foot", SharedMeshes.Box, MuseumPalette.PlinthTop, new Vector3(0f, 0.05f, 0f), new Vector3(1.15f, 0.1f, 1.15f));

        var slot = root.AddComponent<MuseumSlot>();
        // The slab's top is at 1.04, so an exhibit placed at 1.05 stands just clear of it.
        slot._itemParent = Shapes.Empty(plinth, "Exhibit", new Vector3(0f, MuseumLayout.PlinthHeight + 0.05f, 0f)).Transform;
        slot._coinExplosionPrefab = DigProps.CoinBurst();
        slot._lookRadius = MuseumLayout.LookRadius;

        var bubble = SpeechBubbleTemplate.AddFigureBubble(root, "Reward Bubble", BubbleArt.Coin(), out var reward);
        bubble.Transform.LocalPosition = new Vector3(0f, BubbleHeight, 0f);
        slot._rewardBubble = bubble;
        slot.exhibitItemCostText = reward;
        slot.exhibitViewCostText = Plate(plinth);
        return slot;
    }

    /// <summary>A brass plate propped on the floor before the plinth's south face, leaning back towards the map camera: a coin and the price of a look.</summary>
    private static Text Plate(SceneObject plinth)
    {
        const float half = MuseumLayout.PlinthSize * 0.5f;
        // Local to the plinth, 0.3 out from its south face, which puts it at z -0.8.
        var plate = Shapes.Empty(plinth, "Price Plate", new Vector3(0f, 0.2f, -half - 0.3f));
        plate.Transform.LocalRotation = VectorMath.Euler(65f, 0f, 0f);
        plate.Transform.LocalScale = new Vector3(1.3f);
        Shapes.Part(plate, "Brass", SharedMeshes.Box, MuseumPalette.Brass, Vector3.Zero, new Vector3(0.96f, 0.5f, 0.04f));

        var obj = new SceneObject("Canvas");
        obj.Transform.SetParent(plate.Transform, false);
        // The brass face towards the reader is at z -0.02; standing 0.005 before it keeps the
        // canvas from being buried in the metal.
        obj.Transform.LocalPosition = new Vector3(0f, 0f, -0.025f);
        obj.Transform.LocalScale = new Vector3(SpeechBubbleTemplate.CanvasScale);
        // Leaves room for the row: coin 34, spacing 4 and price 48 make 86 of the 92 across.
        obj.AddComponent<RectTransform>().SizeDelta = new Vector2(92f, 46f);
        obj.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        var row = UiParts.Child(obj, "Row", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        layout.Spacing = 4f;
        var coin = UiParts.Child(row, "Coin", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(34f, 34f)).AddComponent<Image>();
        coin.Sprite = BubbleArt.Coin();
        coin.RaycastTarget = false;
        var text = UiParts.Child(row, "Price", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(48f, 40f)).AddComponent<Text>();
        UiParts.Style(text, 34, TextAnchor.MiddleLeft, MuseumPalette.PlateInk, bold: true);
        return text;
    }
}
