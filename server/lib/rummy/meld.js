'use strict';

// The points, deals and tournament meld checks, the same rules the client runs
// on its hand, so that a declaration the client calls valid is valid here too.
// A card is { code, name }: `name` starts as the code and becomes "joker" for
// good once the card acts as a joker; the tests read one or the other on purpose.

const JOKER = 'joker';

const LABELS = {
  pureSequence: 'Pure Sequence',
  impureSequence: 'Impure Sequence',
  set: 'Set',
  pureSet: 'Pure Set',
  impureSet: 'Impure Set',
  invalid: 'Invalid',
  invalidZero: 'Invalid (0)',
};

/**
 * `impureAceHighFrom` is the top rank a group must reach before its ace counts as 14 in an impure
 * run. `sequenceDropsGone` makes the sequence test itself remove gone cards from the caller's
 * array. `countsExactLabels` goes with the "zero" labels, which `summary` then compares whole
 * instead of searching for the kind.
 */
const VARIANTS = {
  points: {
    name: 'points', impureAceHighFrom: 11, sequenceDropsGone: true, labels: 'withPoints',
    failureLabel: LABELS.invalidZero, namesSetKinds: false, countsExactLabels: false,
    bareWhenDeclarable: true, needsThirteen: true, honoursAutoDiscard: true,
  },
  deals: {
    name: 'deals', impureAceHighFrom: 7, sequenceDropsGone: false, labels: 'bare',
    failureLabel: LABELS.invalid, namesSetKinds: true, countsExactLabels: false,
    bareWhenDeclarable: true, needsThirteen: true, honoursAutoDiscard: true,
  },
  tournament: {
    name: 'tournament', impureAceHighFrom: 7, sequenceDropsGone: false, labels: 'zero',
    failureLabel: LABELS.invalidZero, namesSetKinds: true, countsExactLabels: true,
    bareWhenDeclarable: false, needsThirteen: false, honoursAutoDiscard: false,
  },
};
// The same object, not a copy: a change to the points rules changes pool too, and its `name` still
// reads "points".
VARIANTS.pool = VARIANTS.points;

function validLabel(variant, kind, points) {
  if (variant.labels === 'withPoints') return `${kind}(${points})`;
  if (variant.labels === 'zero') return `${kind} (0)`;
  return kind;
}

// ---- card codes --------------------------------------------------------------

function split(text) {
  // Underscores go first so that the cut falls after two characters: "ab_10" gives "ab" and "10".
  // The word "joker" splits into "jo" and "ker", which is why "jo" stands for a joker's suit
  // below.
  const t = String(text ?? '').replaceAll('_', '');
  return t.length < 2 ? [t, ''] : [t.slice(0, 2), t.slice(2)];
}

const RANKS = { a: 1, 2: 2, 3: 3, 4: 4, 5: 5, 6: 6, 7: 7, 8: 8, 9: 9, 10: 10, j: 11, q: 12, k: 13 };

// Exact and lower case only: an upper-case code has rank 0 here.
function rankOf(name) {
  const r = split(name)[1];
  // The own-property test keeps text such as "constructor" from finding something inherited; any
  // unknown rank reads as 0.
  return Object.hasOwn(RANKS, r) ? RANKS[r] : 0;
}

const suitOf = (name) => split(name)[0];
const sameSuit = (a, b) => suitOf(a) === suitOf(b);
const isPrintedJoker = (name) => name === 'jkr1' || name === 'jkr2';

function rankPoints(rank) {
  if (rank === 1) return 10;
  if (rank >= 2 && rank <= 9) return rank;
  if (rank >= 10 && rank <= 13) return 10;
  return 0;
}

/**
 * Scores by `name`, so a card already turned into a joker has rank 0 and adds nothing, whatever
 * its code.
 */
function groupPoints(cards) {
  let sum = 0;
  for (const c of cards) if (c) sum += rankPoints(rankOf(c.name));
  return sum;
}

const card = (code, name) => ({ code: String(code ?? ''), name: name === undefined ? String(code ?? '') : String(name) });

// ---- the checks ----------------------------------------------------------------

function createCheck(variantName = 'points', { wildRank = 0, indicator = null } = {}) {
  const variant = VARIANTS[variantName] ?? VARIANTS.points;
  const check = { variant, wildRank, indicator, foundPureSequence: false };

  // Only the set test calls this. Until one has run, sequence tests use the `wildRank` the check
  // was created with.
  const refreshWildRank = () => {
    if (check.indicator !== null && check.indicator !== undefined) check.wildRank = rankOf(check.indicator);
  };

  // Renames the card objects themselves, so the change outlasts this call and shows in every later
  // test and point count.
  const markJokers = (cards) => {
    for (const c of cards) {
      if (!c) continue;
      if (rankOf(c.name) === check.wildRank || isPrintedJoker(c.name)) c.name = JOKER;
    }
  };

  const countJokers = (cards) => cards.filter((c) => c && c.name === JOKER).length;

  const firstSuit = (cards) => {
    if (cards.length === 0 || !cards[0]) return '';
    const suit = suitOf(cards[0].name);
    if (suit !== 'jo') return suit;
    return cards.length > 1 && cards[1] ? suitOf(cards[1].name) : '';
  };

  // Cards already named "joker" are skipped. A group with nothing else leaves `first` null and
  // fails, so jokers alone never make a sequence.
  const oneSuitNoRankTwice = (cards) => {
    let first = null;
    const seen = new Set();
    for (const c of cards) {
      if (!c) continue;
      if (sameSuit(c.name, JOKER)) continue;
      if (first === null) first = c.name;
      else if (!sameSuit(c.name, first)) return false;
      const rank = rankOf(c.name);
      if (seen.has(rank)) return false;
      seen.add(rank);
    }
    return first !== null;
  };

  const fail = (label) => ({ isMeld: false, label });
  const valid = (kind, cards) => ({ isMeld: true, label: validLabel(variant, kind, groupPoints(cards)) });

  // A missing entry is the same as a card that has left the table.
  const dropGone = (group) => {
    // Runs backwards because `splice` shifts the later entries down; going forwards would skip the
    // card after each removed one.
    for (let i = group.length - 1; i >= 0; i--) if (!group[i] || group[i].gone) group.splice(i, 1);
  };
  // With `drop` the caller's array is shortened. Otherwise missing entries are left out of a new
  // array, gone cards stay in, and the card objects are still the caller's own.
  const working = (group, drop) => {
    if (drop) {
      dropGone(group);
      return group;
    }
    return group.some((c) => !c) ? group.filter(Boolean) : group;
  };

  // Reads `code`, not `name`, so a wild card in its natural place keeps the run pure. With wild
  // rank 6, a one-suit 5, 6, 7 passes, and its points label shows 12 because the 6 now scores as a
  // joker.
  const pureTest = (cards) => {
    const ranks = cards.map((c) => rankOf(c.code)).sort((a, b) => a - b);
    // Q, K, A sorts as 1, 12, 13; the ace becomes 14 and the run reads 12, 13, 14. In A, 2, 3 it
    // stays 1.
    if (ranks[0] === 1 && ranks[ranks.length - 1] >= 7) {
      ranks[0] = 14;
      ranks.sort((a, b) => a - b);
    }
    for (let i = 1; i < ranks.length; i++) if (ranks[i] !== ranks[i - 1] + 1) return fail(LABELS.invalid);
    // Needed although suits were tested earlier, since that test skips jokers. A printed joker has
    // rank 0 and would otherwise pass as the card below an ace.
    for (let i = 1; i < cards.length; i++) if (!sameSuit(cards[i].code, cards[0].code)) return fail(LABELS.invalid);
    // Set once and not cleared by later failures, so it tells of the check's whole life, not of
    // the last group.
    check.foundPureSequence = true;
    return valid(LABELS.pureSequence, cards);
  };

  const impureTest = (cards, jokers) => {
    const ranks = cards.filter((c) => c.name !== JOKER).map((c) => rankOf(c.name)).sort((a, b) => a - b);
    if (ranks.length === 0) return fail(variant.failureLabel);
    // Take A, 10 and three jokers: from 7 the ace is 14 and the gap of 3 is filled; from 11 it
    // stays 1 and the gap of 8 fails.
    if (ranks[0] === 1 && ranks[ranks.length - 1] >= variant.impureAceHighFrom) {
      ranks[0] = 14;
      ranks.sort((a, b) => a - b);
    }
    let gaps = 0;
    for (let i = 1; i < ranks.length; i++) {
      // Each step adds the ranks missing between neighbours: 5 and 8 need two jokers. Equal ranks
      // would subtract one, but `oneSuitNoRankTwice` has already refused them. Spare jokers do no
      // harm.
      gaps += ranks[i] - ranks[i - 1] - 1;
      if (gaps > jokers) return fail(variant.failureLabel);
    }
    return valid(LABELS.impureSequence, cards);
  };

  check.isSequence = (group) => {
    const cards = working(group, variant.sequenceDropsGone);
    // This must come before `markJokers`: it judges a wild card not yet renamed by its own suit
    // and rank.
    if (cards.length < 3 || firstSuit(cards) === '' || !oneSuitNoRankTwice(cards)) return fail(variant.failureLabel);
    markJokers(cards);
    const jokers = countJokers(cards);
    const pure = pureTest(cards);
    if (pure.isMeld || jokers === 0) return pure;
    return impureTest(cards, jokers);
  };

  check.isSet = (group) => {
    const cards = working(group, false);
    // Suits are compared before this call renames anything. Marking first would give two wild
    // cards the shared suit "jo" and refuse the group.
    for (let i = 0; i < cards.length; i++) {
      for (let j = i + 1; j < cards.length; j++) if (sameSuit(cards[i].name, cards[j].name)) return fail(LABELS.invalid);
    }
    refreshWildRank();
    markJokers(cards);
    if (cards.length < 3) return fail(LABELS.invalid);
    const jokers = countJokers(cards);
    const kind = !variant.namesSetKinds ? LABELS.set : jokers > 0 ? LABELS.impureSet : LABELS.pureSet;
    const label = validLabel(variant, kind, groupPoints(cards));
    let reference = null;
    let same = true;
    for (const c of cards) {
      if (c.name === JOKER) continue;
      const rank = rankOf(c.name);
      if (reference === null) reference = rank;
      else if (rank !== reference) same = false;
    }
    // The label names a set even when the ranks differ, so callers must go by `isMeld`.
    return { isMeld: same && reference !== null, label };
  };

  // Sequence test, then the set test when the group is no sequence.
  check.classify = (group) => {
    const seq = check.isSequence(group);
    if (seq.isMeld) return { kind: 'sequence', ...seq };
    const set = check.isSet(group);
    return { kind: set.isMeld ? 'set' : 'none', ...set };
  };

  check.summary = (groups) => {
    const lists = groups.map((g) => g ?? []);
    // Shortens the caller's own arrays, so the counts below and the caller's groups both lose the
    // gone cards.
    for (const g of lists) dropGone(g);
    const n = lists.length;
    const labels = new Array(n);
    const checks = new Array(n);
    const numoflist = lists.filter((g) => g.length > 0).length;
    for (let i = 0; i < n; i++) {
      const r = check.isSequence(lists[i]);
      labels[i] = r.label;
      checks[i] = r.isMeld;
    }
    // A separate pass, because `isSet` may reset `wildRank` from the indicator; in one loop that
    // could alter the sequence tests of later groups.
    for (let i = 0; i < n; i++) {
      if (checks[i]) continue;
      const r = check.isSet(lists[i]);
      labels[i] = r.label;
      checks[i] = r.isMeld;
    }
    let numofmatch = 0;
    let numofmatchcards = 0;
    for (let i = 0; i < n; i++) {
      if (checks[i]) {
        numofmatch++;
        numofmatchcards += lists[i].length;
      } else labels[i] = `Invalid (${groupPoints(lists[i])})`;
    }
    // The search is case-sensitive, so "Impure Sequence" does not count as "Pure Sequence".
    const readsAs = (label, kind) => (variant.countsExactLabels ? label === validLabel(variant, kind, 0) : label.includes(kind));
    let pure = 0;
    let impure = 0;
    for (const label of labels) {
      if (readsAs(label, LABELS.pureSequence)) pure++;
      if (readsAs(label, LABELS.impureSequence)) impure++;
    }
    if (variant.bareWhenDeclarable && sequencesAllowDeclare(pure, impure)) {
      for (let i = 0; i < n; i++) labels[i] = bareLabel(labels[i]);
    }
    return {
      labels,
      checks,
      numoflist,
      numofmatch,
      numofmatchcards,
      pure,
      impure,
      ticks: { sequence: impure > 0, pureSequence: pure > 0, score: numoflist === numofmatch },
      // Uses the counts taken when the summary was built; cards moved afterwards need a new
      // summary.
      isValidDeclare(autoDiscarding = false) {
        if (variant.honoursAutoDiscard && autoDiscarding) return false;
        if (variant.needsThirteen && numofmatchcards !== 13) return false;
        return sequencesAllowDeclare(pure, impure);
      },
    };
  };

  return check;
}

/**
 * One pure sequence plus a second of either kind; two impure ones are not enough.
 */
function sequencesAllowDeclare(pure, impure) {
  return pure >= 2 || (pure === 1 && impure >= 1);
}

/**
 * Pure and impure sets both shorten to "Set", while "Invalid (23)" matches no kind and keeps its
 * points.
 */
function bareLabel(label) {
  if (label.includes(LABELS.pureSequence)) return LABELS.pureSequence;
  if (label.includes(LABELS.impureSequence)) return LABELS.impureSequence;
  if (label.includes(LABELS.set)) return LABELS.set;
  return label;
}

module.exports = { createCheck, card, groupPoints, rankOf, rankPoints, suitOf, JOKER, VARIANTS };
