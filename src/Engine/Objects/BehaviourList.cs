namespace Hordekeep.Engine;

internal enum BehaviourSlot { Update, FixedUpdate, LateUpdate }

/// <summary>
/// Behaviours that receive one per-frame call, in registration order. Removal leaves a hole that is
/// closed after the pass, so nothing moves while the list is walked and nothing is allocated per frame.
/// </summary>
internal sealed class BehaviourList
{
    private readonly BehaviourSlot _slot;
    private MonoBehaviour?[] _items = new MonoBehaviour?[256];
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
        _items[_count] = b;
        slot = _count++;
    }

    public void Remove(MonoBehaviour b)
    {
        ref int slot = ref SlotOf(b);
        if (slot < 0) return;
        _items[slot] = null;
        slot = -1;
        _holes++;
    }

    public void Run()
    {
        int n = _count;
        var items = _items;
        for (int i = 0; i < n; i++)
        {
            var b = items[i];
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
        if (_holes > 0) Compact();
    }

    private static string SafeName(MonoBehaviour b) => b.IsAttached ? b.gameObject.name : "?";

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var b = _items[r];
            if (b is null) continue;
            if (w != r)
            {
                _items[w] = b;
                _items[r] = null;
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
            if (_items[i] is { } b) SlotOf(b) = -1;
        Array.Clear(_items);
        _count = _holes = 0;
    }
}
