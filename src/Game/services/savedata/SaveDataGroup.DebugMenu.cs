using Pravok.Engine;
using Pravok.Engine.UI.Immediate;

namespace KelvorEngine.SaveData;

public partial class SaveDataGroup
{
    public KelvorDebugMenu CreateDebugMenu() => new DebugMenu(this);

    /// <summary>
    /// Deletes the key's value but keeps its record listed with its type, then locks the key, so the developer
    /// sees an empty key the game cannot fill again this run. A locked group refuses the delete and keeps all.
    /// </summary>
    private void DebugDeleteKeyValue(KeyData data)
    {
        data._isDebugLocked = false;
        _keyListChanges.BeginJob();
        try
        {
            DeleteKey(data._key);
            if (!_keyDataDict.ContainsKey(data._key))
            {
                _keyDataList.Add(data);
                _keyDataDict[data._key] = data;
            }
        }
        finally { _keyListChanges.EndJob(); }
        data._isDebugLocked = true;
    }

    /// <summary>A group's page: its dump, "Save", "Delete All" and one page per key, rebuilt at every showing.</summary>
    public class DebugMenu : KelvorDebugMenu
    {
        private readonly SaveDataGroup _group;

        public DebugMenu(SaveDataGroup group) : base(group._groupId)
        {
            _group = group;
        }

        protected override void OnPreShow()
        {
            base.OnPreShow();
            RemoveAllButtons();
            AddInfoTextFunction(_group.Serialize, true);
            AddButton(new KelvorDebugMenuButton(this, "Save", _group.Save));
            AddButton(new KelvorDebugMenuButton(this, "Delete All", DeleteAll));
            foreach (var data in _group._keyDataList)
                AddButton(new KelvorDebugMenuButton(this, new DebugMenu_Key(_group, data)));
        }

        // The lock afterwards keeps the running game from writing the group again until the app restarts.
        private void DeleteAll()
        {
            _group._isDebugLocked = false;
            _group.DeleteAll();
            _group._isDebugLocked = true;
        }
    }

    /// <summary>
    /// One key's page: "Delete" and a lock toggle, and an info area that shows the key's entry text over a field
    /// editing its value, with "Set" (<see cref="SetValue"/>) and "Cancel" (<see cref="ResetValueInput"/>) below.
    /// </summary>
    public class DebugMenu_Key : KelvorDebugMenu
    {
        private readonly SaveDataGroup _group;
        private readonly KeyData _keyData;
        private string? _serialized;
        private string _valueStrInput = string.Empty;

        public DebugMenu_Key(SaveDataGroup group, KeyData keyData) : base(keyData._key)
        {
            _group = group;
            _keyData = keyData;
            AddButton(new KelvorDebugMenuButton(this, "Delete", Delete));
            AddButton(new KelvorDebugMenuButton(this, () => _keyData._isDebugLocked ? "Unlock" : "Lock", ToggleLock));
            AddInfoAreaFunction(DrawInfoArea);
        }

        public string? _pSerialized => _serialized;

        public string _pValueStrInput
        {
            get => _valueStrInput;
            set => _valueStrInput = value ?? string.Empty;
        }

        protected override void OnPreShow()
        {
            base.OnPreShow();
            _serialized = _group.SerializeEntry(_keyData._key);
            if (GetValueTypeData(_keyData._valueType) is not null) ResetValueInput();
        }

        /// <summary>Stores the edited text and locks the key, so the game does not overwrite it.</summary>
        public void SetValue()
        {
            var typeData = GetValueTypeData(_keyData._valueType);
            if (typeData is null) return;
            _keyData._isDebugLocked = false;
            _group.SetValue(_keyData._key, _valueStrInput, typeData);
            _keyData._isDebugLocked = true;
            _serialized = _group.SerializeEntry(_keyData._key);
            RefreshButtonTexts();
        }

        public void ResetValueInput()
        {
            var typeData = GetValueTypeData(_keyData._valueType);
            if (typeData is not null) _valueStrInput = _group.GetValue(_keyData._key, typeData) ?? string.Empty;
        }

        private void DrawInfoArea(Rect infoAreaRect, GUIStyle guiStyle)
        {
            GUILayout.Label(_serialized, guiStyle);
            _valueStrInput = GUILayout.TextField(_valueStrInput);
            GUILayout.BeginHorizontal();
            if (GUILayout.Button("Set")) SetValue();
            if (GUILayout.Button("Cancel")) ResetValueInput();
            GUILayout.EndHorizontal();
        }

        private void Delete()
        {
            _group.DebugDeleteKeyValue(_keyData);
            RefreshButtonTexts();
        }

        // Delete and Set lock the key, so the lock toggle must not keep saying "Lock".
        private void RefreshButtonTexts()
        {
            foreach (var button in _debugMenuButtons) button.RefreshButtonText();
        }

        private void ToggleLock() => _keyData._isDebugLocked = !_keyData._isDebugLocked;
    }
}
