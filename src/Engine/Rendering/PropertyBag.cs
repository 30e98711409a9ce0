namespace CardClient.Engine.Rendering;

/// <summary>
/// Property values by id, in the order they were first set. A handful of entries searched in a line: no
/// hashing, and nothing is allocated once the bag has grown to its size.
/// </summary>
internal sealed class PropertyBag
{
    private int[] _ids = new int[4];
    private MaterialValue[] _values = new MaterialValue[4];

    public int Count { get; private set; }

    public int IdAt(int index) => _ids[index];

    public MaterialValue ValueAt(int index) => _values[index];

    public bool TryGet(int id, out MaterialValue value)
    {
        for (var i = 0; i < Count; i++)
        {
            if (_ids[i] == id)
            {
                value = _values[i];
                return true;
            }
        }
        value = default;
        return false;
    }

    public bool Contains(int id)
    {
        for (var i = 0; i < Count; i++)
        {
            if (_ids[i] == id)
                return true;
        }
        return false;
    }

    public void Set(int id, MaterialValue value)
    {
        for (var i = 0; i < Count; i++)
        {
            if (_ids[i] == id)
            {
                _values[i] = value;
                return;
            }
        }
        if (Count == _ids.Length)
        {
            Array.Resize(ref _ids, Count * 2);
            Array.Resize(ref _values, Count * 2);
        }
        _ids[Count] = id;
        _values[Count] = value;
        Count++;
    }

    public void Clear()
    {
        Array.Clear(_values, 0, Count);
        Count = 0;
    }

    public void CopyFrom(PropertyBag other)
    {
        Clear();
        for (var i = 0; i < other.Count; i++)
            Set(other._ids[i], other._values[i]);
    }
}
