'use strict';

// Hold'em hands: codes are a two-letter suit ("rp", "bl", "rs", "bp") and a rank
// ("a", "2" to "10", "j", "q", "k"), any case, underscores ignored. A hand's
// score is its best five cards: [rank 1 (royal flush) to 10 (high card), then
// the card ranks that break a tie, highest first]. The showdown decides pots
// from these; what a client reports as its rule and value decides nothing.

const SUITS = ['rp', 'bl', 'rs', 'bp'];
const RANKS = ['2', '3', '4', '5', '6', '7', '8', '9', '10', 'j', 'q', 'k', 'a'];
const VALUES = new Map(RANKS.map((r, i) => [r, i + 2]));

function parse(code) {
  const text = String(code ?? '').replace(/_/g, '').toLowerCase();
  const suit = text.slice(0, 2);
  const value = VALUES.get(text.slice(2));
  if (value === undefined) throw new Error(`Invalid card rank: ${text.slice(2)}`);
  return { suit, value };
}

const fullDeck = () => SUITS.flatMap((s) => RANKS.map((r) => s + r));

// The top card of the highest five-card run among these values, 5 for A-2-3-4-5, 0 for none.
function straightHigh(values) {
  const has = new Set(values);
  if (has.has(14)) has.add(1);
  for (let high = 14; high >= 5; high--) {
    let run = true;
    for (let v = high; v > high - 5; v--) if (!has.has(v)) run = false;
    if (run) return high;
  }
  return 0;
}

const desc = (a, b) => b - a;

function score(codes) {
  const cards = codes.map(parse);
  const values = cards.map((c) => c.value).sort(desc);
  const bySuit = new Map();
  for (const c of cards) bySuit.set(c.suit, [...(bySuit.get(c.suit) ?? []), c.value]);
  const flush = [...bySuit.values()].find((v) => v.length >= 5)?.sort(desc);
  if (flush) {
    const high = straightHigh(flush);
    if (high === 14) return [1, 14];
    if (high) return [2, high];
  }
  const counts = new Map();
  for (const v of values) counts.set(v, (counts.get(v) ?? 0) + 1);
  // Ranks by how many there are, then by rank: four of a kind first, kickers last.
  const groups = [...counts.entries()].sort((a, b) => b[1] - a[1] || b[0] - a[0]);
  const others = (...taken) => values.filter((v) => !taken.includes(v));
  const [top, second] = groups;
  if (top[1] >= 4) return [3, top[0], ...others(top[0]).slice(0, 1)];
  if (top[1] === 3 && second && second[1] >= 2) return [4, top[0], second[0]];
  if (flush) return [5, ...flush.slice(0, 5)];
  const high = straightHigh(values);
  if (high) return [6, high];
  if (top[1] === 3) return [7, top[0], ...others(top[0]).slice(0, 2)];
  if (top[1] === 2 && second && second[1] === 2) return [8, top[0], second[0], ...others(top[0], second[0]).slice(0, 1)];
  if (top[1] === 2) return [9, top[0], ...others(top[0]).slice(0, 3)];
  return [10, ...values.slice(0, 5)];
}

// Negative when a is the better hand, positive when b is, 0 for a tie.
function compare(a, b) {
  if (a[0] !== b[0]) return a[0] - b[0];
  for (let i = 1; i < Math.max(a.length, b.length); i++) {
    const d = (b[i] ?? 0) - (a[i] ?? 0);
    if (d !== 0) return d;
  }
  return 0;
}

// The pots from what each player put in ({ id, put, folded }, in hundredths):
// one pot per all-in level among the players still in, each open to those who
// reached it; money a folded player put in above every live level joins the last pot.
function buildPots(players) {
  const live = [...new Set(players.filter((p) => !p.folded).map((p) => p.put))].sort((a, b) => a - b);
  const pots = [];
  let previous = 0;
  for (const level of live) {
    let amount = 0;
    for (const p of players) amount += Math.max(0, Math.min(p.put, level) - previous);
    const eligible = players.filter((p) => !p.folded && p.put >= level).map((p) => p.id);
    if (amount > 0) pots.push({ amount, eligible });
    previous = level;
  }
  let rest = 0;
  for (const p of players) rest += Math.max(0, p.put - previous);
  if (rest > 0 && pots.length > 0) pots[pots.length - 1].amount += rest;
  return pots;
}

// What each player wins: every pot to its best hands, split evenly, the odd
// hundredths one each to the winners in seat order from the first left of the
// button. `order` lists the ids in that order; `scores` maps id to score.
function award(pots, scores, order) {
  const won = new Map(order.map((id) => [id, 0]));
  for (const pot of pots) {
    let best = null;
    for (const id of pot.eligible) if (best === null || compare(scores.get(id), best) < 0) best = scores.get(id);
    const winners = order.filter((id) => pot.eligible.includes(id) && compare(scores.get(id), best) === 0);
    const share = Math.floor(pot.amount / winners.length);
    let odd = pot.amount - share * winners.length;
    for (const id of winners) {
      won.set(id, won.get(id) + share + (odd > 0 ? 1 : 0));
      if (odd > 0) odd--;
    }
  }
  return won;
}

module.exports = { SUITS, RANKS, parse, score, compare, buildPots, award, fullDeck, straightHigh };
