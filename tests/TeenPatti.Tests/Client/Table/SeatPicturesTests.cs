/*
 * Checks how seat pictures are cached by request path, using a scripted sign-in whose answers wait
 * in a queue. Requests made before the queue is drained must share one query, and requests made
 * after it must be answered from what was kept.
 */
using TeenPatti.Client.Session;
using TeenPatti.Client.SignIn;
using TeenPatti.Framework.UI;
using TeenPatti.Tests.Client.Lobby;

namespace TeenPatti.Tests.Client.Table;

public class SeatPicturesTests
{
    private sealed class Picture : ITextureHandle
    {
        public int Width => 50;
        public int Height => 50;
    }

    [Fact]
    public void Each_player_is_fetched_once_for_the_run_shared_by_seats_asking_meanwhile_and_a_failure_is_kept_as_none()
    {
        var queued = new Queue<Action>();
        // Replies are queued instead of delivered at once, so the second request for a arrives
        // while the first is still pending.
        var signIn = new ScriptedSignIn(queued.Enqueue);
        var picture = new Picture();
        signIn.Answers["a/picture?width=50&height=50"] = ScriptedSignIn.Picture(picture);
        var pictures = new SeatPictures(signIn);
        var answers = new List<(string, ITextureHandle?)>();

        pictures.Get("a/picture?width=50&height=50", t => answers.Add(("a1", t)));
        pictures.Get("a/picture?width=50&height=50", t => answers.Add(("a2", t)));
        pictures.Get("b/picture?width=50&height=50", t => answers.Add(("b1", t)));
        while (queued.TryDequeue(out var next))
            next();
        pictures.Get("a/picture?width=50&height=50", t => answers.Add(("a3", t)));
        // No answer was scripted for b, so its first result was null; this repeat must return null
        // without a third query.
        pictures.Get("b/picture?width=50&height=50", t => answers.Add(("b2", t)));

        Assert.Equal(["Query a/picture?width=50&height=50", "Query b/picture?width=50&height=50"], signIn.Calls);
        Assert.Equal([("a1", picture), ("a2", picture), ("b1", null), ("a3", picture), ("b2", null)], answers);
    }
}
