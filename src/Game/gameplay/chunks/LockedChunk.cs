using Pravok.Engine;
using Pravok.Engine.Effects;

/// <summary>The marker over a locked chunk that shows what is left to pay.</summary>
public class LockedChunk : Component
{
    [Serialized] internal WorldLabel? _costText;

    public void UpdateCostText(double amount)
    {
        if (_costText) _costText!.Text = GlobalDefines.DoubleToFormattedString(amount, null, false, false, 2);
    }
}
