/*
 * Walks through every action of the enum, so a newly added one is covered too, and checks its
 * keys.
 */
using Twofold.Runtime;

namespace Twofold.Game.Tests;

public sealed class KeyMapTests
{
    [Fact]
    public void EveryAction_HasAKey_AndNoKeyMeansTwoActions()
    {
        var owner = new Dictionary<Key, KeyAction>();
        foreach (var action in Enum.GetValues<KeyAction>())
        {
            Assert.False(KeyMap.KeysOf(action).IsEmpty, action + " has no key");
            // TryAdd fails on a key already taken, even by the same action.
            foreach (var key in KeyMap.KeysOf(action))
                Assert.True(owner.TryAdd(key, action), key + " means both " + (owner.TryGetValue(key, out var o) ? o : action) + " and " + action);
        }
    }
}
