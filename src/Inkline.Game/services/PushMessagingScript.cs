using Inkline.Engine;

namespace Inkline.Game;

/// <summary>Listens to the push-messaging client and only logs what it hears.</summary>
public sealed class PushMessagingScript : Component
{
    IPushMessaging? client;

    public override void Start()
    {
        client = runtime.services.TryGet<IPushMessaging>();
        if (client is null) return;
        client.TokenReceived += OnTokenReceived;
        client.MessageReceived += OnMessageReceived;
    }

    public override void OnDestroy()
    {
        if (client is null) return;
        client.TokenReceived -= OnTokenReceived;
        client.MessageReceived -= OnMessageReceived;
    }

    // The token identifies this installation to the push service: it is never written down.
    public void OnTokenReceived(string token) => Debug.Log("Received a registration token");

    public void OnMessageReceived(PushMessage message) => Debug.Log("Received a new message from: " + message.from);
}
