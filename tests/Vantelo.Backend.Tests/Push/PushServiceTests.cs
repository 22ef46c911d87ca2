/*
 * Tests PushService through its whole cycle: a device registers and gets a token, subscribes that
 * token to topics, and listens with a callback that Publish invokes. Subscribing and listening are
 * separate steps, and the tests check what happens when only one of them holds.
 */
using Vantelo.Backend.Push;

namespace Vantelo.Backend.Tests.Push;

public sealed class PushServiceTests
{
    private readonly PushService push = new();

    [Fact]
    public void Messages_reach_the_devices_on_the_topic_until_they_stop_listening()
    {
        var subscribed = push.RegisterDevice();
        var other = push.RegisterDevice();
        push.Subscribe(subscribed, PushService.AllTopic);
        // Subscribing twice must count once: Publish still reports 1 device, the message arrives
        // once and TopicsOf lists the topic once.
        push.Subscribe(subscribed, PushService.AllTopic);
        var received = new List<PushMessage>();
        var listening = push.Listen(subscribed, received.Add);
        // This device listens without a subscription. It shares the list, so a message wrongly
        // sent to it would break Assert.Single.
        push.Listen(other, received.Add);

        var reached = push.Publish(PushService.AllTopic, new Dictionary<string, string> { ["text"] = "New tables open" });
        // Disposing stops delivery only; the subscription stays, as TopicsOf shows at the end.
        listening.Dispose();
        push.Publish(PushService.AllTopic, new Dictionary<string, string> { ["text"] = "again" });

        Assert.Equal(1, reached);
        var message = Assert.Single(received);
        Assert.Equal("New tables open", message.Data["text"]);
        Assert.Equal([PushService.AllTopic], push.TopicsOf(subscribed));
    }

    [Fact]
    public void Tokens_are_distinct_and_unknown_tokens_or_bad_topics_are_refused()
    {
        var token = push.RegisterDevice();

        Assert.NotEqual(token, push.RegisterDevice());
        Assert.Throws<ArgumentException>(() => push.Subscribe("unknown", PushService.AllTopic));
        Assert.Throws<ArgumentException>(() => push.Subscribe(token, "a/b"));
        Assert.Throws<ArgumentException>(() => push.Subscribe(token, string.Empty));
        push.Unregister(token);
        Assert.Throws<ArgumentException>(() => push.TopicsOf(token));
    }
}
