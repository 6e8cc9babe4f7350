using Pravok.Engine;
using Pravok.Engine.UI;

namespace KelvorEngine;

/// <summary>The standard pointer module reading its touches through an <see cref="OverridableInput"/> on its own object.</summary>
public class OverridableInputModule : PointerInputModule
{
    protected override void OnCreated()
    {
        base.OnCreated();
        InputOverride = SceneObject.AddComponent<OverridableInput>();
    }
}
