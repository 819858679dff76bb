namespace Gloop.Finishing.AddIns;

/// <summary>
/// One add-in on the slime, as it is kept: its kind and its spot on the slime at rest, in the slime
/// drawing's own units (centred, y up). A spot at rest rather than a triangle number survives any later
/// change to how finely the slime's mesh is cut.
/// </summary>
public readonly record struct PlacedAddIn(AddInKind Kind, float X, float Y);
