namespace CardClient.Shell;

/// <summary>
/// Steps in a fixed order, one slot per value of <typeparamref name="TSlot"/> (the values 0 to the count
/// given). Each folder that owns a step puts it in its slot; an empty slot is passed over, and a failing
/// step is logged and the next one still runs.
/// </summary>
public sealed class StepSlots<TSlot>(string what, int count) where TSlot : struct, Enum
{
    private readonly Action?[] _steps = new Action?[count];

    /// <summary>Puts the step in its slot, replacing what was there (none empties the slot).</summary>
    public void Register(TSlot slot, Action? step)
    {
        var i = Convert.ToInt32(slot, System.Globalization.CultureInfo.InvariantCulture);
        if (i < 0 || i >= _steps.Length)
        {
            GameDebug.Error("No {0} slot {1}", what, slot);
            return;
        }
        _steps[i] = step;
    }

    public bool IsRegistered(TSlot slot)
    {
        var i = Convert.ToInt32(slot, System.Globalization.CultureInfo.InvariantCulture);
        return i >= 0 && i < _steps.Length && _steps[i] is not null;
    }

    /// <summary>Runs every filled slot once, in slot order.</summary>
    public void Run()
    {
        for (var i = 0; i < _steps.Length; i++)
        {
            if (_steps[i] is not { } step)
                continue;
            try
            {
                step();
            }
            catch (Exception e)
            {
                GameDebug.Error("The {0} step {1} failed: {2}", what, Enum.ToObject(typeof(TSlot), i), e);
            }
        }
    }
}
