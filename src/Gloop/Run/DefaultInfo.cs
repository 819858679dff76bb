using System.Numerics;
using Gloop.Engine.Core;

namespace Gloop.Run;

/// <summary>What a draggable or touchable item remembers: its home, who holds it and whether it may be touched now.</summary>
public sealed class DefaultInfo : Behaviour
{
    public Vector3 DefaultPos;
    public int fingerID;
    public string DefaultLayer = "";
    public bool IsTouchAble;
    public bool IsBowlProcessDone;
    public int CurrentSlime;

    /// <summary>The finger id a released item carries; no finger ever has it.</summary>
    public const int NoFinger = -2;
}
