using Pravok.Engine;
using Pravok.Engine.UI;

namespace KelvorEngine;

/// <summary>
/// The UI event system's touches, replaceable by code: while an override is set its count and touches are read
/// instead of the engine's. The first one created is <see cref="_pInstance"/> until it is destroyed.
/// </summary>
public class OverridableInput : InputSource
{
    private static OverridableInput? s_instance;

    public static OverridableInput? _pInstance => s_instance != null ? s_instance : null;

    public Func<int>? _pGetTouchCountOverride { get; set; }

    public Func<int, PointerTouch>? _pGetTouchOverride { get; set; }

    public override int TouchCount => _pGetTouchCountOverride is { } count ? count() : base.TouchCount;

    public override PointerTouch GetTouch(int index) => _pGetTouchOverride is { } touch ? touch(index) : base.GetTouch(index);

    protected override void OnCreated()
    {
        if (_pInstance is null) s_instance = this;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }

    [StaticReset]
    internal static void ResetStatics() => s_instance = null;
}
