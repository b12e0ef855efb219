namespace RummyNine.Protocol.Account.Coins;

/// <summary>
/// The random decisions of a practice match whose prize the server pays: every deal, every renewal of the stock, the
/// first cutter and a computer cutter's cut come from the seed the server gave with the match's ticket, so a replay
/// the server checks cannot have chosen its cards. Each decision is drawn from its own stream (the seed, the hand and
/// what it is for), so it does not depend on how many other draws the match made before it. The generator is written
/// out here rather than taken from the runtime, whose sequences may change between versions.
/// </summary>
public static class PracticeDeals
{
    private const ulong DealStream = 1, RenewalStream = 2, CutterStream = 3, CutStream = 4;

    /// <summary>The order the cards of a hand are drawn in: every card id from 0 to <paramref name="cards"/> - 1 once.</summary>
    public static int[] DealOrder(int seed, int hand, int cards)
    {
        var order = new int[cards];
        for (var i = 0; i < cards; i++) order[i] = i;
        Shuffle(order, new Draws(seed, DealStream, hand, 0));
        return order;
    }

    /// <summary>
    /// The order the discard pile's cards under its top go onto the stock at the <paramref name="renewal"/>-th renewal
    /// (from 0) of a hand; <paramref name="underTop"/> lists them from the bottom of the pile up.
    /// </summary>
    public static int[] RenewalOrder(int seed, int hand, int renewal, IReadOnlyList<int> underTop)
    {
        var order = underTop.ToArray();
        Shuffle(order, new Draws(seed, RenewalStream, hand, renewal));
        return order;
    }

    /// <summary>The cutter of the first hand, a seat from 0 to <paramref name="seats"/> - 1.</summary>
    public static int FirstCutter(int seed, int seats) => new Draws(seed, CutterStream, 0, 0).Below(Math.Max(1, seats));

    /// <summary>How many cards a computer cutter takes off the decks of <paramref name="cards"/> cards: fewer than 40% of them.</summary>
    public static int CutCount(int seed, int hand, int cards) => new Draws(seed, CutStream, hand, 0).Below(Math.Max(1, (int)(0.4 * cards)));

    private static void Shuffle(int[] items, Draws draws)
    {
        for (var i = items.Length - 1; i > 0; i--)
        {
            var j = draws.Below(i + 1);
            (items[i], items[j]) = (items[j], items[i]);
        }
    }

    /// <summary>SplitMix64 from a key made of the seed, the stream and two numbers.</summary>
    private sealed class Draws(int seed, ulong stream, int a, int b)
    {
        private ulong state = Mix(Mix(Mix((uint)seed ^ (stream << 32)) ^ (uint)a) ^ ((ulong)(uint)b << 17));

        /// <summary>An integer in [0, <paramref name="bound"/>).</summary>
        public int Below(int bound) => (int)(((UInt128)Next() * (ulong)bound) >> 64);

        private ulong Next() => Mix(state += 0x9E3779B97F4A7C15UL);

        private static ulong Mix(ulong z)
        {
            unchecked
            {
                z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
                z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
                return z ^ (z >> 31);
            }
        }
    }
}
