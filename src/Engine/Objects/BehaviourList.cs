namespace Hordekeep.Engine;

internal enum BehaviourSlot { Update, FixedUpdate, LateUpdate }

/// <summary>
/// Behaviours that receive one per-frame call, in registration order. Removal leaves a hole, so nothing
/// moves while the list is walked and nothing is allocated per frame. Holes are closed after a pass once
/// they make up a quarter of the list: closing them writes the new index into every behaviour after the
/// first hole, which in a big crowd (deaths every frame) would visit thousands of objects each frame.
/// </summary>
internal sealed class BehaviourList
{
    // A struct around the reference: storing it in the array then needs no element type check, which
    // would read the header of every behaviour moved.
    private struct Entry
    {
        public MonoBehaviour? Behaviour;
    }

    private const int BehaviourBytes = 192;

    private readonly BehaviourSlot _slot;
    private Entry[] _items = new Entry[256];
    private int _count;
    private int _holes;

    public BehaviourList(BehaviourSlot slot) => _slot = slot;

    public int Count => _count - _holes;

    private ref int SlotOf(MonoBehaviour b)
    {
        switch (_slot)
        {
            case BehaviourSlot.Update: return ref b.updateSlot;
            case BehaviourSlot.FixedUpdate: return ref b.fixedSlot;
            default: return ref b.lateSlot;
        }
    }

    public void Add(MonoBehaviour b)
    {
        ref int slot = ref SlotOf(b);
        if (slot >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count].Behaviour = b;
        slot = _count++;
    }

    public void Remove(MonoBehaviour b)
    {
        ref int slot = ref SlotOf(b);
        if (slot < 0) return;
        _items[slot].Behaviour = null;
        slot = -1;
        _holes++;
    }

    public void Run()
    {
        int n = _count;
        var items = _items;
        for (int i = 0; i < n; i++)
        {
            // Behaviours of a crowd lie all over the heap: start loading the ones a few places on, and
            // the transforms of those nearer, whose references are in the cache by then. A crowd member's
            // update reads fields over its first three lines.
            if (i + 8 < n) Prefetch.Bytes(items[i + 8].Behaviour, BehaviourBytes);
            if (i + 4 < n && items[i + 4].Behaviour is { } soon) Prefetch.Bytes(soon.TransformOrNull, Transform.HotBytes, Transform.HotStart);
            var b = items[i].Behaviour;
            if (b is null) continue;
            try
            {
                switch (_slot)
                {
                    case BehaviourSlot.Update: b.Update(); break;
                    case BehaviourSlot.FixedUpdate: b.FixedUpdate(); break;
                    default: b.LateUpdate(); break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{b.GetType().Name}.{_slot} on \"{SafeName(b)}\"");
            }
        }
        if (_holes > 0 && _holes * 4 >= _count) Compact();
    }

    private static string SafeName(MonoBehaviour b) => b.IsAttached ? b.gameObject.name : "?";

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var b = _items[r].Behaviour;
            if (b is null) continue;
            if (w != r)
            {
                _items[w].Behaviour = b;
                _items[r].Behaviour = null;
                SlotOf(b) = w;
            }
            w++;
        }
        _count = w;
        _holes = 0;
    }

    public void Clear()
    {
        for (int i = 0; i < _count; i++)
            if (_items[i].Behaviour is { } b) SlotOf(b) = -1;
        Array.Clear(_items);
        _count = _holes = 0;
    }
}
