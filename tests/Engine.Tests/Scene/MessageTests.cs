using Engine;
using TestSupport;

namespace Engine.Tests.Scene;

public class MessageTests : HostTest
{
    private sealed class Relay : Behaviour
    {
        public readonly List<string> Got = new();
        public GameObject? Forward;

        public void Say(string text)
        {
            Got.Add(text);
            // A message sent from inside a message reuses the argument slot; the outer delivery must not see it.
            Forward?.SendMessage("Say", text + "!");
        }

        public void Ping() => Got.Add("ping");
    }

    [Fact]
    public void A_message_sent_from_a_receiver_does_not_change_what_the_next_receiver_gets()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        Relay first = a.AddComponent<Relay>(), second = a.AddComponent<Relay>(), other = b.AddComponent<Relay>();
        first.Forward = b;
        a.SendMessage("Say", "hello");
        Assert.Equal(new[] { "hello" }, first.Got);
        Assert.Equal(new[] { "hello" }, second.Got);
        Assert.Equal(new[] { "hello!" }, other.Got);
    }

    [Fact]
    public void Delivering_a_message_allocates_nothing_once_its_receiver_is_known()
    {
        var go = new GameObject("g");
        go.AddComponent<Relay>();
        // The runtime compiles a fast caller for a method after its first few reflected calls.
        for (int i = 0; i < 5; i++)
        {
            go.SendMessage("Say", "warm");
            go.SendMessage("Ping");
        }
        Assert.Equal(0, Allocations.Of(() =>
        {
            go.SendMessage("Say", "again");
            go.SendMessage("Ping");
        }));
    }
}
