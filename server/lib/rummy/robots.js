'use strict';

const cards = require('./cards');
const scoring = require('./scoring');

// Simple robot play: draw the open card when it fits the hand, keep runs and
// sets together greedily, throw the highest loose card, and declare when the
// grouping passes the same check as a player's declaration.

const highRank = (code) => (cards.rankOf(code) === 1 ? 14 : cards.rankOf(code));

// Runs of one suit by face value, the ace low or high.
function takePureRuns(pool, groups) {
  for (const suit of cards.SUITS) {
    const byRank = new Map();
    for (const c of pool) if (cards.suitOf(c) === suit && cards.rankOf(c) > 0 && !byRank.has(cards.rankOf(c))) byRank.set(cards.rankOf(c), c);
    let run = [];
    const flush = () => {
      // An ace-low run longer than six reads as ace high to the rules; leave its ace out.
      if (run.length > 6 && cards.rankOf(run[0]) === 1 && run[0] === byRank.get(1)) run = run.slice(1);
      if (run.length >= 3) {
        groups.push(run);
        for (const c of run) {
          pool.splice(pool.indexOf(c), 1);
          byRank.delete(cards.rankOf(c));
        }
      }
      run = [];
    };
    for (let r = 1; r <= 14; r++) {
      const c = byRank.get(r === 14 ? 1 : r);
      if (c && !(r === 14 && run.includes(c))) run.push(c);
      else flush();
    }
    flush();
  }
}

function takeSets(pool, groups, wildRank) {
  for (let rank = 1; rank <= 13; rank++) {
    if (rank === wildRank) continue;
    const set = [];
    for (const c of pool) if (cards.rankOf(c) === rank && !set.some((s) => cards.suitOf(s) === cards.suitOf(c))) set.push(c);
    if (set.length >= 3) {
      groups.push(set);
      for (const c of set) pool.splice(pool.indexOf(c), 1);
    }
  }
}

// Two cards of a suit with jokers in the gap, or a pair of one rank with a joker.
function takeJokerMelds(pool, groups, wildRank) {
  const jokers = pool.filter((c) => cards.isJoker(c, wildRank));
  const take = (list) => {
    groups.push(list);
    for (const c of list) pool.splice(pool.indexOf(c), 1);
  };
  let found = true;
  while (found && jokers.length > 0) {
    found = false;
    const plain = pool.filter((c) => !cards.isJoker(c, wildRank));
    outer: for (let i = 0; i < plain.length; i++) {
      for (let j = 0; j < plain.length; j++) {
        const a = plain[i];
        const b = plain[j];
        if (i === j || cards.suitOf(a) !== cards.suitOf(b)) continue;
        const gap = cards.rankOf(b) - cards.rankOf(a) - 1;
        if (gap < 0 || gap > jokers.length) continue;
        const need = Math.max(1, gap);
        if (need > jokers.length) continue;
        take([a, ...jokers.splice(0, need), b]);
        found = true;
        break outer;
      }
    }
    if (found) continue;
    for (let i = 0; i < plain.length && !found; i++) {
      for (let j = i + 1; j < plain.length; j++) {
        const a = plain[i];
        const b = plain[j];
        if (cards.rankOf(a) === cards.rankOf(b) && cards.suitOf(a) !== cards.suitOf(b)) {
          take([a, b, jokers.shift()]);
          found = true;
          break;
        }
      }
    }
  }
}

// Groups of a hand: melds first, the loose cards last.
function arrange(hand, joker) {
  const wildRank = cards.rankOf(joker);
  const pool = hand.map(cards.normal);
  const groups = [];
  takePureRuns(pool, groups);
  takeSets(pool, groups, wildRank);
  takeJokerMelds(pool, groups, wildRank);
  // Spare jokers only lengthen a run that already has one, so no pure run is spoilt.
  const spare = pool.filter((c) => cards.isJoker(c, wildRank));
  const impure = groups.find((g) => g.some((c) => cards.isJoker(c, wildRank)) && new Set(g.filter((c) => !cards.isJoker(c, wildRank)).map(cards.suitOf)).size === 1 && g.length >= 3 && !isSetLike(g, wildRank));
  if (impure) for (const c of spare) {
    impure.push(c);
    pool.splice(pool.indexOf(c), 1);
  }
  if (pool.length > 0) groups.push(pool);
  return groups;
}

function isSetLike(group, wildRank) {
  const plain = group.filter((c) => !cards.isJoker(c, wildRank));
  return plain.length > 1 && plain.every((c) => cards.rankOf(c) === cards.rankOf(plain[0]));
}

function handText(groups) {
  return JSON.stringify(groups.map((g) => ({ card_group: '0', cards: g })));
}

// Every way of covering the hand with runs and sets, jokers filling gaps,
// tried until one passes the declaration check or the budget runs out.
function searchMelds(hand, joker, budget) {
  const wildRank = cards.rankOf(joker);
  const plain = hand.map(cards.normal).filter((c) => !cards.isJoker(c, wildRank));
  const jokers = hand.map(cards.normal).filter((c) => cards.isJoker(c, wildRank));
  const used = new Array(plain.length).fill(false);
  const groups = [];
  // Looked up once: the search below visits these thousands of times per move.
  const rankAt = plain.map(cards.rankOf);
  const suitAt = plain.map(cards.suitOf);
  const jokerCodes = new Set(jokers);

  const finish = () => {
    const spare = jokers.slice(groups.reduce((n, g) => n + g.filter((c) => cards.isJoker(c, wildRank)).length, 0));
    const tries = spare.length === 0 ? [groups] : groups.map((g, i) => groups.map((h, j) => (i === j ? [...h, ...spare] : h)));
    for (const t of tries) if (scoring.judge(t, joker).valid) return t.map((g) => g.slice());
    return null;
  };

  const jokersUsed = () => groups.reduce((n, g) => n + g.filter((c) => jokerCodes.has(c)).length, 0);

  const visit = () => {
    if (--budget.nodes < 0) return null;
    const first = used.indexOf(false);
    if (first < 0) return finish();
    used[first] = true;
    const c = plain[first];
    const free = () => jokers.length - jokersUsed();
    // Sets: the card with others of its rank in other suits, at most one joker.
    const mates = [];
    plain.forEach((o, i) => {
      if (!used[i] && rankAt[i] === rankAt[first] && suitAt[i] !== suitAt[first] && !mates.some((m) => suitAt[m] === suitAt[i])) mates.push(i);
    });
    for (let mask = 1; mask < 1 << mates.length; mask++) {
      const pick = mates.filter((m, k) => mask & (1 << k));
      for (const withJoker of [false, true]) {
        if (pick.length + 1 + (withJoker ? 1 : 0) < 3 || (withJoker && free() < 1)) continue;
        for (const m of pick) used[m] = true;
        groups.push([c, ...pick.map((m) => plain[m]), ...(withJoker ? [jokers[jokersUsed()]] : [])]);
        const found = visit();
        groups.pop();
        for (const m of pick) used[m] = false;
        if (found) return found;
      }
    }
    // Runs of the card's suit through its rank, the ace low or high.
    const rank = rankAt[first];
    for (const r of rank === 1 ? [1, 14] : [rank]) {
      for (let lo = Math.max(1, r - 12); lo <= r; lo++) {
        for (let hi = Math.max(r, lo + 2); hi <= Math.min(14, lo + 12); hi++) {
          const take = [];
          let need = 0;
          let ok = true;
          for (let v = lo; v <= hi && ok; v++) {
            if (v === r) continue;
            const want = v === 14 ? 1 : v;
            const at = plain.findIndex((o, i) => !used[i] && !take.includes(i) && suitAt[i] === suitAt[first] && rankAt[i] === want);
            if (at >= 0) take.push(at);
            else need++;
            if (need > free()) ok = false;
          }
          if (!ok) continue;
          for (const m of take) used[m] = true;
          const base = jokersUsed();
          groups.push([c, ...take.map((m) => plain[m]), ...jokers.slice(base, base + need)]);
          const found = visit();
          groups.pop();
          for (const m of take) used[m] = false;
          if (found) return found;
        }
      }
    }
    used[first] = false;
    return null;
  };
  return visit();
}

// A discard that leaves a hand the rules let the robot declare, or null.
function declaration(hand, joker) {
  // One budget for all discards keeps a robot's turn short.
  const budget = { nodes: 1500 };
  const tried = new Set();
  const order = hand.slice().sort((a, b) => cards.points(b, cards.rankOf(joker)) - cards.points(a, cards.rankOf(joker)));
  for (const discard of order) {
    if (tried.has(discard)) continue;
    tried.add(discard);
    const rest = hand.slice();
    rest.splice(rest.indexOf(discard), 1);
    const groups = arrange(rest, joker);
    if (scoring.judge(groups, joker).valid) return { discard, groups };
    const found = budget.nodes > 0 ? searchMelds(rest, joker, budget) : null;
    if (found) return { discard, groups: found };
  }
  return null;
}

function closeness(hand, card) {
  let n = 0;
  for (const c of hand) {
    if (c === card) continue;
    if (cards.rankOf(c) === cards.rankOf(card) && cards.suitOf(c) !== cards.suitOf(card)) n += 2;
    if (cards.suitOf(c) === cards.suitOf(card)) {
      const d = Math.min(Math.abs(cards.rankOf(c) - cards.rankOf(card)), Math.abs(highRank(c) - highRank(card)));
      if (d === 1) n += 2;
      else if (d === 2) n += 1;
    }
  }
  return n;
}

function wantsOpenCard(hand, top, wildRank) {
  if (top === undefined || cards.isJoker(top, wildRank)) return false;
  return closeness(hand, top) >= 2;
}

// The highest loose card; never a joker while another card can go.
function pickDiscard(hand, wildRank) {
  const plain = hand.filter((c) => !cards.isJoker(c, wildRank));
  if (plain.length === 0) return hand[0];
  return plain.reduce((best, c) => {
    const a = closeness(hand, c);
    const b = closeness(hand, best);
    if (a !== b) return a < b ? c : best;
    return cards.points(c, wildRank) > cards.points(best, wildRank) ? c : best;
  });
}

module.exports = { arrange, declaration, handText, wantsOpenCard, pickDiscard };
