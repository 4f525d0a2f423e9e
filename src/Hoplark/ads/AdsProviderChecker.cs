using System.Collections;

namespace TLAds.Ads;

/// <summary>Walks a provider waterfall and answers with the first name the system can use, or none.</summary>
public sealed class AdsProviderChecker
{
    public const string IRONSOURCE = AdsProviderIS.PROVIDER_NAME;

    string[] m_providers;
    int m_index;
    Action<string> m_providerAvailableCallback;

    /// <summary>A waiting routine that does all its work in its first step.</summary>
    public IEnumerator GetAvailableProvider(string[] providers, Action<string> callback)
    {
        m_providers = providers;
        m_providerAvailableCallback = callback;
        m_index = 0;
        if (providers != null && providers.Length > 0) CheckProvider(providers[0]);
        yield break;
    }

    public void CheckProvider(string name)
    {
        if (string.Equals(name, IRONSOURCE, StringComparison.Ordinal)) AdsProviderIS.CanUseProvider(ProviderCanUseCallback);
        else ProviderCanUseCallback(false);
    }

    public void ProviderCanUseCallback(bool canUse)
    {
        if (canUse)
        {
            m_providerAvailableCallback?.Invoke(m_providers[m_index]);
            return;
        }
        m_index++;
        if (m_index < m_providers.Length) CheckProvider(m_providers[m_index]);
        else m_providerAvailableCallback?.Invoke(null);
    }
}
