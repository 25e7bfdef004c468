namespace KeltraEngine;

/// <summary>A request a <see cref="WebRequestQueue"/> can send: it reports once through <see cref="_pOnResult"/> when it ends, either way.</summary>
public interface IWebRequest
{
    void Send();

    event Action _pOnResult;
}
