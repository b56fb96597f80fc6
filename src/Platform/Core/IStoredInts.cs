namespace HillRoute.Platform.Core;

/// <summary>Whole numbers kept by name across runs (the stored settings provide them); what core services that
/// remember a choice, such as the key bindings, need of the store.</summary>
public interface IStoredInts
{
    bool HasKey(string key);
    bool TryGetInt(string key, out int value);
    void SetInt(string key, int value);
}
