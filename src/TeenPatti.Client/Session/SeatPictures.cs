using TeenPatti.Client.SignIn;
using TeenPatti.Client.Table;
using TeenPatti.Framework.UI;

namespace TeenPatti.Client.Session;

/// <summary>
/// The seats' picture queries through the sign-in service, one fetch per player for the whole run: later seats of
/// the same player get the kept picture, and askers that come while a fetch is under way share its answer. A failed
/// fetch is kept too (no picture), so a missing picture is not asked for at every hand.
/// </summary>
public sealed class SeatPictures(ISignInService signIn) : IAvatarQuery
{
    private readonly Dictionary<string, ITextureHandle?> _kept = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Action<ITextureHandle?>>> _waiting = new(StringComparer.Ordinal);

    public void Get(string graphPath, Action<ITextureHandle?> answer)
    {
        if (_kept.TryGetValue(graphPath, out var picture))
        {
            answer(picture);
            return;
        }
        if (_waiting.TryGetValue(graphPath, out var askers))
        {
            askers.Add(answer);
            return;
        }
        _waiting[graphPath] = [answer];
        signIn.Query(graphPath, result =>
        {
            _kept[graphPath] = result.Texture;
            if (_waiting.Remove(graphPath, out var all))
            {
                foreach (var asker in all)
                    asker(result.Texture);
            }
        });
    }
}
