using System.Collections;
using Inkline.Engine;

namespace Inkline.Game;

/// <summary>Probes the network once when its scene starts and only logs what it found.</summary>
public sealed class InternetConnectivity : Component
{
    public override void Start() => StartCoroutine(checkInternetConnection());

    IEnumerator checkInternetConnection()
    {
        var settings = Services.TryGet<PlatformSettings>() ?? new PlatformSettings();
        var request = Services.Get<IWebClient>().Get(settings.probeUrl);
        yield return request;
        Debug.Log(request.error is not null ? "Not Connected" : "Connected");
    }
}
