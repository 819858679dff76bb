using System.Runtime.InteropServices;

namespace Gloop.Engine.Tweening;

/// <summary>
/// Pooled storage for running tweens. Tweens sit in dense arrays, in the order they were started, so
/// the update loop walks memory straight through and later tweens win over earlier ones on the same
/// property. Handles point at slots in a separate table, which follows the tweens when dead entries are
/// squeezed out; a slot's generation moves on when its tween ends, which makes old handles inert.
/// The slot table also links each target's tweens together, so killing by target never scans them all.
/// </summary>
internal sealed class TweenStore
{
    public const int None = -1;
    private const int InitialCapacity = 64;

    private readonly Dictionary<object, int> _newestSlotOfTarget = new(ReferenceEqualityComparer.Instance);
    private SlotEntry[] _slots = new SlotEntry[InitialCapacity];
    private int _slotCount;
    private int _freeSlot = None;
    private int _deadCount;

    public TweenMotion[] Motions = new TweenMotion[InitialCapacity];
    public TweenExtras[] Extras = new TweenExtras[InitialCapacity];

    /// <summary>Entries in use in the dense arrays, dead ones included until they are squeezed out.</summary>
    public int Count { get; private set; }

    public int LiveCount { get; private set; }

    /// <summary>Set while the update loop walks the entries by index, so that none may move.</summary>
    public bool IsWalking { get; set; }

    public int Add(in TweenMotion motion, in JumpArc jump, in ShakePath shake, out int generation)
    {
        if (Count == Motions.Length) MakeRoom();
        int slot = TakeSlot();
        _slots[slot].Index = Count;
        generation = _slots[slot].Generation;
        LinkToTarget(slot, motion.Target);
        Motions[Count] = motion;
        Extras[Count] = new TweenExtras { Slot = slot, Jump = jump, Shake = shake };
        Count++;
        LiveCount++;
        return slot;
    }

    public bool TryGetIndex(int slot, int generation, out int index)
    {
        if ((uint)slot < (uint)_slotCount && _slots[slot].Generation == generation)
        {
            index = _slots[slot].Index;
            return true;
        }
        index = None;
        return false;
    }

    public int GenerationOf(int slot) => _slots[slot].Generation;

    public int IndexOf(int slot) => _slots[slot].Index;

    public int NewestSlotOf(object target) => _newestSlotOfTarget.TryGetValue(target, out int slot) ? slot : None;

    public int OlderSlotOfSameTarget(int slot) => _slots[slot].Older;

    /// <summary>Ends the tween at the given entry: its handle goes inert and its references are dropped.</summary>
    public void Free(int index)
    {
        ref TweenMotion motion = ref Motions[index];
        int slot = Extras[index].Slot;
        UnlinkFromTarget(slot, motion.Target);
        ref SlotEntry entry = ref _slots[slot];
        entry.Generation = entry.Generation == int.MaxValue ? 1 : entry.Generation + 1;
        entry.Index = None;
        entry.Older = _freeSlot;
        _freeSlot = slot;
        motion = default;
        Extras[index] = default;
        LiveCount--;
        _deadCount++;
    }

    public void FreeAll()
    {
        for (int i = 0; i < Count; i++)
            if (Motions[i].IsAlive) Free(i);
        CompactIfWorthwhile();
    }

    /// <summary>Squeezes out dead entries once they are a good share of the walk.</summary>
    public void CompactIfWorthwhile()
    {
        if (!IsWalking && _deadCount > 0 && _deadCount * 4 >= Count) Compact();
    }

    private void MakeRoom()
    {
        CompactIfWorthwhile();
        if (Count < Motions.Length) return;
        Array.Resize(ref Motions, Motions.Length * 2);
        Array.Resize(ref Extras, Extras.Length * 2);
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < Count; read++)
        {
            if (!Motions[read].IsAlive) continue;
            if (write != read)
            {
                Motions[write] = Motions[read];
                Extras[write] = Extras[read];
                _slots[Extras[write].Slot].Index = write;
            }
            write++;
        }
        Array.Clear(Motions, write, Count - write);
        Array.Clear(Extras, write, Count - write);
        Count = write;
        _deadCount = 0;
    }

    private int TakeSlot()
    {
        if (_freeSlot != None)
        {
            int reused = _freeSlot;
            _freeSlot = _slots[reused].Older;
            return reused;
        }
        if (_slotCount == _slots.Length) Array.Resize(ref _slots, _slots.Length * 2);
        int slot = _slotCount++;
        // Generation 0 is never live, so a default handle is inert.
        _slots[slot].Generation = 1;
        return slot;
    }

    private void LinkToTarget(int slot, object target)
    {
        ref int newest = ref CollectionsMarshal.GetValueRefOrAddDefault(_newestSlotOfTarget, target, out bool exists);
        _slots[slot].Newer = None;
        _slots[slot].Older = exists ? newest : None;
        if (exists) _slots[newest].Newer = slot;
        newest = slot;
    }

    private void UnlinkFromTarget(int slot, object target)
    {
        ref SlotEntry entry = ref _slots[slot];
        if (entry.Older != None) _slots[entry.Older].Newer = entry.Newer;
        if (entry.Newer != None) _slots[entry.Newer].Older = entry.Older;
        else if (entry.Older != None) _newestSlotOfTarget[target] = entry.Older;
        else _newestSlotOfTarget.Remove(target);
    }

    private struct SlotEntry
    {
        /// <summary>Where the tween sits in the dense arrays; None while the slot is free.</summary>
        public int Index;
        public int Generation;

        /// <summary>The next older tween of the same target; for a free slot, the next free slot.</summary>
        public int Older;
        public int Newer;
    }
}
