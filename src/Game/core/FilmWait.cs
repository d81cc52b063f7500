using System.Collections;
using Engine.Core;
using Engine.Video;

namespace Vantor;

/// <summary>
/// Waiting for a film to end, but never for ever: a film that did not load, loops, or never reports its end is
/// given up after its own length and a margin, with a log line, so the sequence goes on and input comes back.
/// </summary>
public static class FilmWait
{
    /// <summary>Seconds past a film's length before the wait gives up.</summary>
    public const float MarginSeconds = 3f;

    /// <summary>The longest a wait on this player may last, in real seconds.</summary>
    public static float Limit(FilmPlayer? player)
    {
        if (player == null || player.IsDestroyed || player.Film == null) return 0f;
        float speed = player.PlaybackSpeed > 0.01f ? player.PlaybackSpeed : 1f;
        return player.Length / speed + MarginSeconds;
    }

    /// <summary>A routine step that ends when the film reaches its end or the limit has passed (logged, naming <paramref name="who"/>).</summary>
    public static IEnumerator ForEnd(FilmPlayer? player, string who)
    {
        bool ended = false;
        void OnEnd(FilmPlayer _) => ended = true;
        float limit = Limit(player);
        if (player != null && !player.IsDestroyed) player.EndReached += OnEnd;
        float waited = 0f;
        while (!ended && waited < limit && Component.IsAlive(player))
        {
            waited += Time.UnscaledDeltaTime;
            yield return null;
        }
        if (Component.IsAlive(player)) player!.EndReached -= OnEnd;
        if (!ended) Log.Warning($"{who}: the film '{player?.Film?.Path ?? "none"}' did not report its end within {limit:0.#} s; going on without it");
    }
}
