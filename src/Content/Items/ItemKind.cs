using Pravok.Engine;

namespace Pravok.Content.Items;

/// <summary>The authored values of one item kind: its id (also its resource name), stacking, worth and colour.</summary>
public sealed record ItemKind(string Id, int StackMax, double Money, double Gems, Color Color);
