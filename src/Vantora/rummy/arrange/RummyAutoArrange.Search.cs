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
        int leftoverPoints;
        // Scratch for building candidates; each is filled and read within one call, and no call nests in another.
        readonly CardInfo?[] _window = new CardInfo?[16];
        readonly CardInfo?[] _mapped = new CardInfo?[15];
        readonly List<CardInfo> _wildTaken = new();
        readonly List<CardInfo> _freeJokers = new();
        readonly List<CardInfo> _others = new(4);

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
            if (CannotBeatBest()) return;

            realUsed[from] = true;
            var candidates = MeldsWith(from, chosen.Count);
            Span<int> realTaken = stackalloc int[real.Count];
            Span<int> jokersTaken = stackalloc int[jokers.Count];
            foreach (var meld in candidates)
            {
                var (realCount, jokerCount) = Take(meld, realTaken, jokersTaken);
                chosen.Add(meld);
                Visit(from + 1);
                chosen.RemoveAt(chosen.Count - 1);
                foreach (var slot in realTaken[..realCount]) realUsed[slot] = false;
                foreach (var slot in jokersTaken[..jokerCount]) jokerUsed[slot] = false;
            }

            leftover.Add(real[from]);
            leftoverPoints += real[from].Points;
            Visit(from + 1);
            leftoverPoints -= real[from].Points;
            leftover.RemoveAt(leftover.Count - 1);
            realUsed[from] = false;
        }

        /// <summary>
        /// Whether every arrangement below this node scores worse than the best one found. Cards left out stay out,
        /// so the leftover points only grow, and the penalty is never below them (nor above the cap): when even that
        /// floor loses on penalty, or ties it and loses on leftover points, the branch cannot win and is skipped.
        /// Only strictly better arrangements replace the best, so skipping these changes no result.
        /// </summary>
        bool CannotBeatBest()
        {
            if (bestScore is null) return false;
            var floor = Math.Min(leftoverPoints, 80);
            return floor > bestScore[0] || (floor == bestScore[0] && leftoverPoints > bestScore[1]);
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
            // Candidates are reused once their branch is done, so the best one keeps copies.
            BestMelds = new List<Meld>(chosen.Count);
            foreach (var meld in chosen) BestMelds.Add(new Meld(new List<CardInfo>(meld.Cards), meld.Kind));
            BestLeftover = new List<CardInfo>(leftover);
        }

        internal static int Compare(ReadOnlySpan<int> a, ReadOnlySpan<int> b)
        {
            for (var i = 0; i < a.Length && i < b.Length; i++)
                if (a[i] != b[i]) return a[i] < b[i] ? -1 : 1;
            return 0;
        }

        /// <summary>
        /// Candidates of one depth of the search (the number of melds chosen above it): their lists and melds are
        /// reused the next time that depth builds candidates, when the branch that used them is over.
        /// </summary>
        sealed class Depth
        {
            public readonly List<Meld> Candidates = new();
            public readonly Stack<Meld> Spare = new();
        }

        readonly List<Depth> _depths = new();
        Depth _building = null!;

        Meld Rent()
        {
            if (!_building.Spare.TryPop(out var meld)) return new Meld(new List<CardInfo>(14), Kind.Invalid);
            meld.Cards.Clear();
            return meld;
        }

        /// <summary>Keeps a built candidate when it is of the kind wanted, else hands it back for the next one.</summary>
        void Offer(Meld meld, Kind wanted, List<Meld> melds)
        {
            if (Classify(meld.Cards, aceHighImpureAbove) == wanted)
            {
                meld.Kind = wanted;
                melds.Add(meld);
            }
            else _building.Spare.Push(meld);
        }

        List<Meld> MeldsWith(int index, int depth)
        {
            var card = real[index];
            while (_depths.Count <= depth) _depths.Add(new Depth());
            _building = _depths[depth];
            var melds = _building.Candidates;
            foreach (var old in melds) _building.Spare.Push(old);
            melds.Clear();
            // An ace stands low and high.
            AddPureRuns(card, card.Rank, melds);
            if (card.Rank == 1) AddPureRuns(card, 14, melds);
            AddImpureRuns(card, card.Rank, melds);
            if (card.Rank == 1) AddImpureRuns(card, 14, melds);
            AddSets(card, melds);
            return melds;
        }

        void AddPureRuns(CardInfo card, int value, List<Meld> melds)
        {
            var window = _window;
            Array.Clear(window);
            var wildTaken = _wildTaken;
            wildTaken.Clear();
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
                    var meld = Rent();
                    for (var v = start; v <= end; v++) meld.Cards.Add(window[v]!);
                    Offer(meld, Kind.PureSequence, melds);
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

            var mapped = _mapped;
            Array.Clear(mapped);
            for (var v = 1; v <= 14; v++)
                if (RankAt(v) != card.Rank) mapped[v] = FreeReal(card.Suit, RankAt(v));

            // missing[v]: values below v with no free card, so a window's gaps cost one subtraction.
            Span<int> missing = stackalloc int[16];
            for (var v = 1; v <= 14; v++) missing[v + 1] = missing[v] + (mapped[v] is null ? 1 : 0);

            for (var start = Math.Max(1, value - 13); start <= value; start++)
            {
                if (start != value && mapped[start] is null) continue;
                for (var end = value; end <= Math.Min(14, start + 13); end++)
                {
                    if (end != value && mapped[end] is null) continue;
                    if (start == 1 && end == 14) continue;

                    var gaps = missing[end + 1] - missing[start] - (mapped[value] is null ? 1 : 0);
                    var pad = Math.Max(0, 2 - (end - start));
                    if (gaps + pad == 0 || gaps + pad > free.Count) continue;

                    var meld = Rent();
                    var run = meld.Cards;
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
                    Offer(meld, Kind.ImpureSequence, melds);
                }
            }
        }

        void AddSets(CardInfo card, List<Meld> melds)
        {
            var others = _others;
            others.Clear();
            foreach (var suit in suitOrder)
            {
                if (string.Equals(suit, card.Suit, StringComparison.Ordinal)) continue;
                var other = FreeReal(suit, card.Rank);
                if (other is not null) others.Add(other);
            }

            for (var mask = 1; mask < 1 << others.Count; mask++)
            {
                var size = 1;
                for (var k = 0; k < others.Count; k++)
                    if ((mask & (1 << k)) != 0) size++;
                var joker = size == 2 ? FirstFreeJoker() : null;
                if (size == 2 && joker is null) continue;
                if (size + (joker is null ? 0 : 1) > MaxSetSize) continue;
                var meld = Rent();
                var set = meld.Cards;
                set.Add(card);
                for (var k = 0; k < others.Count; k++)
                    if ((mask & (1 << k)) != 0) set.Add(others[k]);
                if (joker is not null) set.Add(joker);
                SortForSet(set);
                Offer(meld, Kind.Set, melds);
            }
        }

        /// <summary>Real cards by suit order, then the joker; stable, so equal keys keep their order.</summary>
        static void SortForSet(List<CardInfo> set)
        {
            for (var i = 1; i < set.Count; i++)
            {
                var card = set[i];
                var key = SetKey(card);
                var k = i - 1;
                while (k >= 0 && SetKey(set[k]) > key)
                {
                    set[k + 1] = set[k];
                    k--;
                }
                set[k + 1] = card;
            }
        }

        static int SetKey(CardInfo card) => (card.Joker ? 1 : 0) * 16 + SuitIndex(card.Suit);

        /// <summary>Marks a meld's free cards used and notes their slots, so the caller can free them again.</summary>
        (int Real, int Jokers) Take(Meld meld, Span<int> realTaken, Span<int> jokersTaken)
        {
            var realCount = 0;
            var jokerCount = 0;
            foreach (var card in meld.Cards)
            {
                var used = card.Joker ? jokerUsed : realUsed;
                if (used[card.Slot]) continue;
                used[card.Slot] = true;
                if (card.Joker) jokersTaken[jokerCount++] = card.Slot;
                else realTaken[realCount++] = card.Slot;
            }
            return (realCount, jokerCount);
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
            var free = _freeJokers;
            free.Clear();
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
