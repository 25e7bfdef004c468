/*
 * Caches one key's value beside a flag that says whether the cache counts. Typed access goes
 * through the two delegates given at construction, but the key test and the deletion go straight
 * to PlayerPrefs, so the delegates must use that store under the unchanged key. Being a mutable
 * struct, each copy has its own cache, and a readonly field would lose the cached value after each
 * read.
 */
using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// One preferences key read lazily and cached: the store is read at most once until <see cref="Delete"/>, and
/// setting the value it already has writes nothing.
/// </summary>
public struct PlayerPrefsValue<ValueT>
{
    public const string LOG_TAG = "[PlayerPrefsValue] ";

    public delegate ValueT DGetValue(string key, ValueT defaultValue);
    public delegate void DSetValue(string key, ValueT value);
    public delegate ValueT DGetDefaultValue();

    ValueT _value;
    readonly ValueT _defaultValue;
    readonly string _key;
    readonly DGetValue _getValue;
    readonly DSetValue _setValue;
    readonly DGetDefaultValue? _getDefaultValue;
    bool _hasValue;

    public PlayerPrefsValue(string key, DGetValue getValue, DSetValue setValue, ValueT defaultValue)
        : this(default!, false, key, getValue, setValue, defaultValue, null) { }

    /// <summary>
    /// The given value counts as already read: nothing is written, and the store is not consulted
    /// before Delete.
    /// </summary>
    public PlayerPrefsValue(ValueT value, string key, DGetValue getValue, DSetValue setValue, ValueT defaultValue)
        : this(value, true, key, getValue, setValue, defaultValue, null) { }

    public PlayerPrefsValue(string key, DGetValue getValue, DSetValue setValue, DGetDefaultValue getDefaultValue)
        : this(default!, false, key, getValue, setValue, default!, getDefaultValue) { }

    public PlayerPrefsValue(ValueT value, string key, DGetValue getValue, DSetValue setValue, DGetDefaultValue getDefaultValue)
        : this(value, true, key, getValue, setValue, default!, getDefaultValue) { }

    PlayerPrefsValue(ValueT value, bool hasValue, string key, DGetValue getValue, DSetValue setValue, ValueT defaultValue, DGetDefaultValue? getDefaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(getValue);
        ArgumentNullException.ThrowIfNull(setValue);
        _value = value;
        _hasValue = hasValue;
        _key = key;
        _getValue = getValue;
        _setValue = setValue;
        _defaultValue = defaultValue;
        _getDefaultValue = getDefaultValue;
    }

    /// <summary>
    /// A default delegate runs again on each call, so its result may vary until a read caches it.
    /// </summary>
    public readonly ValueT _pDefaultValue => _getDefaultValue is not null ? _getDefaultValue() : _defaultValue;

    public ValueT _pValue
    {
        get
        {
            if (_hasValue) return _value;
            // A default used for an absent key is cached but not written, so the key stays absent.
            _value = PlayerPrefs.HasKey(_key) ? _getValue(_key, _pDefaultValue) : _pDefaultValue;
            _hasValue = true;
            return _value;
        }
        set
        {
            // Without a cached value even the default is written, since the stored value is
            // unknown.
            if (_hasValue && EqualityComparer<ValueT>.Default.Equals(value, _value)) return;
            _value = value;
            _hasValue = true;
            _setValue(_key, value);
        }
    }

    /// <summary>
    /// Clearing the flag matters: after 5 is deleted, setting 5 again must write it.
    /// </summary>
    public void Delete()
    {
        _value = default!;
        _hasValue = false;
        PlayerPrefs.DeleteKey(_key);
    }
}
