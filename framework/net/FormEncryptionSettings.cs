using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// The letter key of <see cref="BasicEncryption"/>, kept out of the code in the data asset "FormEncryption".
/// Both ends must use the same key, so changing it breaks every peer that reads our fields.
/// </summary>
public sealed class FormEncryptionSettings : DataAsset
{
    public const string ASSET_NAME = "FormEncryption";

#pragma warning disable CS0649 // set from the data asset
    string _key = "";
#pragma warning restore CS0649

    public string _pKey => _key;
}
