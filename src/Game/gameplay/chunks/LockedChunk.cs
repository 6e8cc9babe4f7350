using Pravok.Engine;

/// <summary>The marker over a locked chunk that shows what is left to pay.</summary>
public class LockedChunk : Component
{
    [Serialized] internal ITextLabel? _costText;

    public void UpdateCostText(double amount)
    {
        if (EngineObject.IsAlive(_costText)) _costText!.SetText(GlobalDefines.DoubleToFormattedString(amount, null, false, false, 2));
    }
}
