using System.Numerics;
using Gloop.Engine.Core;
using Gloop.Engine.Scenes;
using Gloop.Run;

namespace Gloop.Finishing;

/// <summary>
/// A screen whose bowl is carried onto a target and poured there. The bowl is let go as soon as its
/// pivot reaches the target, while the finger is still down; the rest of that touch drags nothing.
/// </summary>
public abstract class BowlPourScreen : TouchScreen
{
    private protected BowlCarry Carry = null!;

    /// <summary>Where the bowl is poured: its box catches the bowl's pivot.</summary>
    private protected abstract SceneObject PourTarget { get; }

    private protected abstract void Pour();

    public override void Touch_Moved()
    {
        if (selectedItem == null || !Carry.Follow(new Vector3(position, 0f), PourTarget)) return;
        selectedItem = null;
        Pour();
    }

    public override void Touch_Ended()
    {
        if (selectedItem == null) return;
        Carry.SendHome();
        selectedItem = null;
    }
}
