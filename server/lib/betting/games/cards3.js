'use strict';

// Three-card hands: the deck, the class of a hand and the order of two hands.
// Shared by every house table that deals three-card hands.

const SUITS = ['RP', 'BL', 'RS', 'BP']; // the client's card codes: suit then rank, "RP10", "BLK"
const RANKS = ['A', '2', '3', '4', '5', '6', '7', '8', '9', '10', 'J', 'Q', 'K'];
const VALUE = { A: 14, J: 11, Q: 12, K: 13 };

// The classes, as the wire's `winning_rule` names them.
const CLASS = { HIGH_CARD: '1', PAIR: '2', COLOUR: '3', SEQUENCE: '4', PURE_SEQUENCE: '5', SET: '6' };

function deck() {
  const cards = [];
  for (const s of SUITS) for (const r of RANKS) cards.push(s + r);
  return cards;
}

const DECK = new Set(deck());

// "rp10" -> { suit: "RP", value: 10 }; null for anything that is not a card of the deck.
function parseCard(code) {
  const c = String(code ?? '').trim().toUpperCase();
  if (!DECK.has(c)) return null;
  const rank = c.slice(2);
  return { code: c, suit: c.slice(0, 2), value: VALUE[rank] ?? Number(rank) };
}

// The class of three cards and the ranks that order hands of the same class,
// highest first. Aces are high, except in A-2-3, the lowest sequence; A-K-Q is
// the highest sequence and K-A-2 none.
function classify(codes) {
  if (!Array.isArray(codes) || codes.length !== 3) throw new TypeError('a hand is three card codes');
  const cards = codes.map(parseCard);
  if (cards.some((c) => c === null)) throw new TypeError(`not card codes: ${codes.join(' ')}`);
  const v = cards.map((c) => c.value).sort((a, b) => b - a);
  const sameSuit = cards.every((c) => c.suit === cards[0].suit);
  let run = null;
  if (v[0] - 1 === v[1] && v[1] - 1 === v[2]) run = [v[0], v[1], v[2]];
  else if (v[0] === 14 && v[1] === 3 && v[2] === 2) run = [3, 2, 1];

  if (v[0] === v[2]) return { rule: CLASS.SET, ranks: [v[0]] };
  if (run && sameSuit) return { rule: CLASS.PURE_SEQUENCE, ranks: run };
  if (run) return { rule: CLASS.SEQUENCE, ranks: run };
  if (sameSuit) return { rule: CLASS.COLOUR, ranks: v };
  if (v[0] === v[1]) return { rule: CLASS.PAIR, ranks: [v[0], v[2]] };
  if (v[1] === v[2]) return { rule: CLASS.PAIR, ranks: [v[1], v[0]] };
  return { rule: CLASS.HIGH_CARD, ranks: v };
}

// Above 0 when hand a beats hand b, below 0 when b wins, 0 for an exact tie
// (suits never break one).
function compare(a, b) {
  const x = classify(a);
  const y = classify(b);
  if (x.rule !== y.rule) return Number(x.rule) - Number(y.rule);
  for (let i = 0; i < x.ranks.length; i++) if (x.ranks[i] !== y.ranks[i]) return x.ranks[i] - y.ranks[i];
  return 0;
}

module.exports = { SUITS, RANKS, CLASS, deck, parseCard, classify, compare };
