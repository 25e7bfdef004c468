using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>One form field of a web request; <see cref="doEncrypt"/> marks it for <see cref="FormDataEncryption"/>.</summary>
public sealed class FormDataEntry
{
    public string key;
    public string? value;
    public bool doEncrypt;

    public FormDataEntry(string key, string? value, bool doEncrypt = false)
    {
        if (value is null) Log.Error("FormDataEntry created with NULL value. Key [" + key + "]");
        this.key = key;
        this.value = value;
        this.doEncrypt = doEncrypt;
    }

    public override string ToString() => key + "=" + value;
}
