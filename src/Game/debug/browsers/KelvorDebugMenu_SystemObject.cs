using System.Globalization;
using System.Reflection;
using System.Text;
using Pravok.Engine;

/// <summary>
/// The "COMPONENT" page: a component, or anything reached from it, as text, with a button per field (or per element
/// of an array or list) to walk deeper and "&lt;--" to walk back. The visited objects are held weakly, so browsing
/// keeps nothing alive; a boxed value has no other holder, so values of value types are held strongly.
/// </summary>
public class KelvorDebugMenu_SystemObject : KelvorDebugMenu
{
    public const string LOG_TAG = "[KelvorDebugMenu_SystemObject] ";
    public const BindingFlags DEFAULT_BINDING_FLAGS = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    public const string BACK_BUTTON_LABEL = "<--";

    /// <summary>An object browsed by this page adds its own buttons to it.</summary>
    public interface ITarget
    {
        void OnRefreshButtons(Action<KelvorDebugMenuButton> addButton, KelvorDebugMenu parentMenuForButtonConstructor);
    }

    /// <summary>A visited object: weakly held, unless it is a boxed value.</summary>
    private readonly struct Held
    {
        private readonly WeakReference? _weak;
        private readonly object? _strong;

        public Held(object? target)
        {
            if (target is not null && target.GetType().IsValueType) _strong = target;
            else _weak = new WeakReference(target);
        }

        public object? Target
        {
            get
            {
                var target = _strong ?? _weak?.Target;
                return EngineObject.IsAlive(target) ? target : null;
            }
        }
    }

    private readonly Stack<string> _pathStack = new();
    private readonly Stack<Type?> _typeStack = new();
    private readonly Stack<Held> _targetStack = new();
    private readonly List<KelvorDebugMenuButton> _myButtons = new();
    private readonly StringBuilder _infoTextBuilder = new();

    public KelvorDebugMenu_SystemObject(string menuName) : base(menuName)
    {
        AddInfoTextFunction(GetInfoText);
    }

    private string _pCurrentPath => _pathStack.Count > 0 ? _pathStack.Peek() : "";

    private Type? _pCurrentType => _typeStack.Count > 0 ? _typeStack.Peek() : null;

    private object? _pCurrentTarget => _targetStack.Count > 0 ? _targetStack.Peek().Target : null;

    /// <summary>How many objects deep the walk is; 0 before anything is browsed.</summary>
    public int _pDepth => _pathStack.Count;

    public void Reset()
    {
        _pathStack.Clear();
        _typeStack.Clear();
        _targetStack.Clear();
        OnTargetChanged();
    }

    /// <summary>Walks to <paramref name="target"/>, unless <paramref name="path"/> is where the walk stands already.</summary>
    public void SetTarget(string path, Type? type, object? target)
    {
        if (path == _pCurrentPath) return;
        _pathStack.Push(path);
        _typeStack.Push(type);
        _targetStack.Push(new Held(target));
        OnTargetChanged();
    }

    public void SetTargetPrevious()
    {
        if (_pathStack.Count == 0) return;
        _pathStack.Pop();
        _typeStack.Pop();
        _targetStack.Pop();
        OnTargetChanged();
    }

    private void OnTargetChanged()
    {
        string path = _pCurrentPath;
        var type = _pCurrentType;
        _debugMenuName = path.Length == 0 ? "" : type is null ? path : path + " (" + type.Name + ")";
        RefreshButtons();
        RefreshText();
        RecalculateSizes();
    }

    private void RefreshButtons()
    {
        foreach (var button in _myButtons) RemoveButton(button);
        _myButtons.Clear();

        if (_pathStack.Count > 1) Add(new KelvorDebugMenuButton(this, BACK_BUTTON_LABEL, SetTargetPrevious));
        var target = _pCurrentTarget;
        if (target is null) return;
        // A list that does not say what it holds is still browsed by what it holds.
        var type = _pCurrentType ?? target.GetType();

        if (target.IsArrayOrList())
        {
            var elementType = Extensions.GetArrayOrListElementType(type) ?? Extensions.GetArrayOrListElementType(target.GetType());
            int size = target.GetArrayOrListSize();
            for (int i = 0; i < size; i++)
            {
                int index = i;
                Add(new KelvorDebugMenuButton(this, "Element " + index.ToString(CultureInfo.InvariantCulture), () => ViewElement(index, elementType)));
            }
        }
        else if (!IsPrimitive(type))
        {
            foreach (var field in type.GetFields(DEFAULT_BINDING_FLAGS))
                Add(new KelvorDebugMenuButton(this, field.Name, () => ViewField(field)));
        }

        if (target is ITarget browsed) browsed.OnRefreshButtons(Add, this);
    }

    private void Add(KelvorDebugMenuButton button)
    {
        _myButtons.Add(button);
        AddButton(button);
    }

    // The element and the field are read when pressed, so the walk sees the values as they are then.
    private void ViewElement(int index, Type? elementType)
    {
        var list = _pCurrentTarget;
        if (list is null || index >= list.GetArrayOrListSize()) return;
        var element = list.GetArrayOrListElement(index);
        SetTarget(_pCurrentPath + "[" + index.ToString(CultureInfo.InvariantCulture) + "]", elementType, element);
    }

    private void ViewField(FieldInfo field)
    {
        var owner = _pCurrentTarget;
        if (owner is null || !field.DeclaringType!.IsInstanceOfType(owner)) return;
        SetTarget(_pCurrentPath + "." + field.Name, field.FieldType, field.GetValue(owner));
    }

    private static bool IsPrimitive(Type type) => type.IsPrimitive || type == typeof(decimal);

    private string GetInfoText()
    {
        _infoTextBuilder.Clear();
        _infoTextBuilder.Append(_pCurrentTarget?.ToString() ?? "null");
        return _infoTextBuilder.ToString();
    }
}
