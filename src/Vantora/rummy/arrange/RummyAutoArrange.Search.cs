namespace Vantora.Rummy;

public static partial class RummyAutoArrange
{
    /// <summary>
    /// One depth-first search over the real cards in suit and rank order. Each card is tried in every meld it can
    /// still join, then left out. Candidates are built from the first free card of a suit and rank and from the
    /// first free jokers only, so duplicate cards and jokers never multiply the branches.
    /// </summary>
    internal sealed class Search
    {
        const int ScoreLength = 6;

        readonly List<CardInfo> real;
        readonly List<CardInfo> jokers;
        readonly int aceHighImpureAbove;
        readonly int maxGroups;
        readonly bool[] realUsed;
        readonly bool[] jokerUsed;
        readonly List<Meld> chosen = new();
        readonly List<CardInfo> leftover = new();
        readonly int keptPure;
        readonly int keptSequences;
        readonly int keptSequencePoints;
        readonly int allPoints;
        int[]? bestScore;

        public Search(List<CardInfo> cards, List<Meld> kept, int aceHighImpureAbove, int maxGroups)
        {
            real = cards.Where(c => !c.Joker).OrderBy(c => SuitIndex(c.Suit)).ThenBy(c => c.Rank).ToList();
            jokers = cards.Where(c => c.Joker).OrderBy(c => c.Printed ? 0 : 1).ToList();
            for (var i = 0; i < real.Count; i++) real[i].Slot = i;
            for (var i = 0; i < jokers.Count; i++) jokers[i].Slot = i;
            realUsed = new bool[real.Count];
            jokerUsed = new bool[jokers.Count];
            this.aceHighImpureAbove = aceHighImpureAbove;
            this.maxGroups = maxGroups;

            foreach (var card in cards) allPoints += card.Points;
            foreach (var meld in kept)
            {
                foreach (var card in meld.Cards) allPoints += card.Points;
                if (meld.Kind == Kind.PureSequence) keptPure++;
                if (meld.Kind is Kind.PureSequence or Kind.ImpureSequence)
                {
                    keptSequences++;
                    foreach (var card in meld.Cards) keptSequencePoints += card.Points;
                }
            }
        }

        public int Nodes { get; private set; }
        public List<Meld> BestMelds { get; private set; } = new();
        public List<CardInfo> BestLeftover { get; private set; } = new();

        public void Run()
        {
            BestLeftover = new List<CardInfo>(real);
            Visit(0);
        }

        void Visit(int from)
        {
            Nodes++;
            while (from < real.Count && realUsed[from]) from++;
            if (from == real.Count)
            {
                Score();
                return;
            }
            if (Nodes > NodeBudget) return;

            realUsed[from] = true;
            var candidates = MeldsWith(from);
            var realTaken = new List<int>();
            var jokersTaken = new List<int>();
            foreach (var meld in candidates)
            {
                realTaken.Clear();
                jokersTaken.Clear();
                Take(meld, realTaken, jokersTaken);
                chosen.Add(meld);
                Visit(from + 1);
                chosen.RemoveAt(chosen.Count - 1);
                foreach (var slot in realTaken) realUsed[slot] = false;
                foreach (var slot in jokersTaken) jokerUsed[slot] = false;
            }

            leftover.Add(real[from]);
            Visit(from + 1);
            leftover.RemoveAt(leftover.Count - 1);
            realUsed[from] = false;
        }

        void Score()
        {
            var pure = keptPure;
            var sequences = keptSequences;
            var sequencePoints = keptSequencePoints;
            var meldCards = 0;
            foreach (var meld in chosen)
            {
                meldCards += meld.Cards.Count;
                if (meld.Kind is not (Kind.PureSequence or Kind.ImpureSequence)) continue;
                if (meld.Kind == Kind.PureSequence) pure++;
                sequences++;
                foreach (var card in meld.Cards) sequencePoints += card.Points;
            }

            var leftoverPoints = 0;
            foreach (var card in leftover) leftoverPoints += card.Points;

            // Without a pure sequence nothing counts as melded; with only one sequence, sets do not count either.
            var penalty = pure == 0 ? allPoints
                : sequences >= 2 ? leftoverPoints
                : allPoints - sequencePoints;
            penalty = Math.Min(penalty, 80);

            var needed = chosen.Count + (leftover.Count > 0 || Array.IndexOf(jokerUsed, false) >= 0 ? 1 : 0);
            if (needed > maxGroups) return;

            Span<int> score = stackalloc int[ScoreLength];
            score[0] = penalty;
            score[1] = leftoverPoints;
            score[2] = -pure;
            score[3] = -sequences;
            score[4] = -meldCards;
            score[5] = chosen.Count;
            // Strictly better only: of equal arrangements the first one reached stays.
            if (bestScore is not null && Compare(score, bestScore) >= 0) return;
            bestScore = score.ToArray();
            BestMelds = new List<Meld>(chosen);
            BestLeftover = new List<CardInfo>(leftover);
        }

        internal static int Compare(ReadOnlySpan<int> a, ReadOnlySpan<int> b)
        {
            for (var i = 0; i < a.Length && i < b.Length; i++)
                if (a[i] != b[i]) return a[i] < b[i] ? -1 : 1;
            return 0;
        }

        List<Meld> MeldsWith(int index)
        {
            var card = real[index];
            var melds = new List<Meld>();
            var values = card.Rank == 1 ? new[] { 1, 14 } : new[] { card.Rank };
            foreach (var value in values) AddPureRuns(card, value, melds);
            foreach (var value in values) AddImpureRuns(card, value, melds);
            AddSets(card, melds);
            return melds;
        }

        void AddPureRuns(CardInfo card, int value, List<Meld> melds)
        {
            var window = new CardInfo?[16];
            var wildTaken = new List<CardInfo>();
            window[value] = card;

            var low = value;
            while (low - 1 >= 1 && RankAt(low - 1) != card.Rank && Claim(card.Suit, low - 1, window, wildTaken)) low--;
            var high = value;
            // A window never holds both aces: it stops short of the value whose rank its lowest card already has.
            while (high + 1 <= 14 && RankAt(high + 1) != RankAt(low) && Claim(card.Suit, high + 1, window, wildTaken)) high++;

            foreach (var wild in wildTaken) jokerUsed[wild.Slot] = false;

            for (var start = low; start <= value; start++)
            {
                for (var end = Math.Max(value, start + 2); end <= high; end++)
                {
                    var run = new List<CardInfo>(end - start + 1);
                    for (var v = start; v <= end; v++) run.Add(window[v]!);
                    if (Classify(run, aceHighImpureAbove) == Kind.PureSequence) melds.Add(new Meld(run, Kind.PureSequence));
                }
            }
        }

        bool Claim(string suit, int value, CardInfo?[] at, List<CardInfo> wildTaken)
        {
            var rank = RankAt(value);
            var card = FreeReal(suit, rank);
            if (card is not null && Array.IndexOf(at, card) < 0)
            {
                at[value] = card;
                return true;
            }
            var wild = FreeWild(suit, rank);
            if (wild is null) return false;
            jokerUsed[wild.Slot] = true;
            wildTaken.Add(wild);
            at[value] = wild;
            return true;
        }

        void AddImpureRuns(CardInfo card, int value, List<Meld> melds)
        {
            var free = FreeJokers();
            if (free.Count == 0) return;

            var mapped = new CardInfo?[15];
            for (var v = 1; v <= 14; v++)
                if (RankAt(v) != card.Rank) mapped[v] = FreeReal(card.Suit, RankAt(v));

            for (var start = Math.Max(1, value - 13); start <= value; start++)
            {
                if (start != value && mapped[start] is null) continue;
                for (var end = value; end <= Math.Min(14, start + 13); end++)
                {
                    if (end != value && mapped[end] is null) continue;
                    if (start == 1 && end == 14) continue;

                    var gaps = 0;
                    for (var v = start; v <= end; v++)
                        if (v != value && mapped[v] is null) gaps++;
                    var pad = Math.Max(0, 2 - (end - start));
                    if (gaps + pad == 0 || gaps + pad > free.Count) continue;

                    var run = new List<CardInfo>(end - start + 1 + pad);
                    var next = 0;
                    for (var v = start; v <= end; v++)
                        run.Add(v == value ? card : mapped[v] ?? free[next++]);
                    // Past the king there is no room: those jokers stand before the run instead.
                    for (var i = 0; i < pad; i++)
                    {
                        var joker = free[next++];
                        if (end + i + 1 > 14) run.Insert(0, joker);
                        else run.Add(joker);
                    }
                    if (Classify(run, aceHighImpureAbove) == Kind.ImpureSequence) melds.Add(new Meld(run, Kind.ImpureSequence));
                }
            }
        }

        void AddSets(CardInfo card, List<Meld> melds)
        {
            var others = new List<CardInfo>(suitOrder.Length);
            foreach (var suit in suitOrder)
            {
                if (string.Equals(suit, card.Suit, StringComparison.Ordinal)) continue;
                var other = FreeReal(suit, card.Rank);
                if (other is not null) others.Add(other);
            }

            for (var mask = 1; mask < 1 << others.Count; mask++)
            {
                var set = new List<CardInfo>(MaxSetSize + 1) { card };
                for (var k = 0; k < others.Count; k++)
                    if ((mask & (1 << k)) != 0) set.Add(others[k]);
                if (set.Count == 2)
                {
                    var joker = FirstFreeJoker();
                    if (joker is null) continue;
                    set.Add(joker);
                }
                if (set.Count > MaxSetSize) continue;
                var sorted = set.OrderBy(c => c.Joker ? 1 : 0).ThenBy(c => SuitIndex(c.Suit)).ToList();
                if (Classify(sorted, aceHighImpureAbove) == Kind.Set) melds.Add(new Meld(sorted, Kind.Set));
            }
        }

        void Take(Meld meld, List<int> realTaken, List<int> jokersTaken)
        {
            foreach (var card in meld.Cards)
            {
                var used = card.Joker ? jokerUsed : realUsed;
                if (used[card.Slot]) continue;
                used[card.Slot] = true;
                (card.Joker ? jokersTaken : realTaken).Add(card.Slot);
            }
        }

        CardInfo? FreeReal(string suit, int rank)
        {
            for (var i = 0; i < real.Count; i++)
            {
                var card = real[i];
                if (!realUsed[i] && card.Rank == rank && string.Equals(card.Suit, suit, StringComparison.Ordinal)) return card;
            }
            return null;
        }

        CardInfo? FreeWild(string suit, int rank)
        {
            for (var i = 0; i < jokers.Count; i++)
            {
                var card = jokers[i];
                if (!jokerUsed[i] && !card.Printed && card.Rank == rank && string.Equals(card.Suit, suit, StringComparison.Ordinal)) return card;
            }
            return null;
        }

        List<CardInfo> FreeJokers()
        {
            var free = new List<CardInfo>();
            for (var i = 0; i < jokers.Count; i++)
                if (!jokerUsed[i]) free.Add(jokers[i]);
            return free;
        }

        CardInfo? FirstFreeJoker()
        {
            for (var i = 0; i < jokers.Count; i++)
                if (!jokerUsed[i]) return jokers[i];
            return null;
        }

        static int RankAt(int value) => value == 14 ? 1 : value;
    }
}
