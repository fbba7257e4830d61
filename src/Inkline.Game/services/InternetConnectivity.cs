using System.Collections;
using Inkline.Engine;

namespace Inkline.Game;

/// <summary>Probes the network once when its scene starts and only logs what it found.</summary>
public sealed class InternetConnectivity : Component
{
    public override void Start() => StartCoroutine(checkInternetConnection());

    IEnumerator checkInternetConnection()
    {
        var request = Services.Get<IConnectivityProbe>().Send();
        yield return request;
        Debug.Log(request.error is not null ? "Not Connected" : "Connected");
    }
}
