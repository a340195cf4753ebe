'use strict';

const crypto = require('node:crypto');

// Card codes travel upper case ("RP5", "BLK", "JKR1"); the meld rules read
// them lower case.

const SUITS = ['RP', 'BL', 'RS', 'BP'];
const RANKS = ['A', '2', '3', '4', '5', '6', '7', '8', '9', '10', 'J', 'Q', 'K'];
const RANK_VALUE = Object.fromEntries(RANKS.map((r, i) => [r, i + 1]));

// Two decks, each with its printed joker.
function twoDecks() {
  const cards = [];
  for (let d = 0; d < 2; d++) for (const s of SUITS) for (const r of RANKS) cards.push(s + r);
  cards.push('JKR1', 'JKR2');
  return cards;
}

function shuffle(cards, random = (n) => crypto.randomInt(n)) {
  const out = cards.slice();
  for (let i = out.length - 1; i > 0; i--) {
    const j = random(i + 1);
    [out[i], out[j]] = [out[j], out[i]];
  }
  return out;
}

const normal = (code) => String(code ?? '').trim().toUpperCase();

// The robots' meld search asks for ranks and suits millions of times a minute
// under load: what a code means is worked out once per text.
const known = new Map(); // text -> { printed, rank, suit }
function facts(code) {
  const key = typeof code === 'string' ? code : String(code ?? '');
  let f = known.get(key);
  if (f === undefined) {
    const c = normal(key);
    const printed = /^JKR[12]$/.test(c);
    const rank = printed || !SUITS.includes(c.slice(0, 2)) ? 0 : (RANK_VALUE[c.slice(2)] ?? 0);
    f = { printed, rank, suit: c.slice(0, 2) };
    // Only the cards' own codes are kept, so hostile texts cannot grow it.
    if (known.size < 1000 && (printed || rank > 0)) known.set(key, f);
  }
  return f;
}

const isPrintedJoker = (code) => facts(code).printed;

// 1 (ace) to 13 (king); 0 for printed jokers and anything unknown.
const rankOf = (code) => facts(code).rank;

const suitOf = (code) => facts(code).suit;

// A printed joker, or a card of the game's wild rank.
function isJoker(code, wildRank) {
  return isPrintedJoker(code) || (wildRank > 0 && rankOf(code) === wildRank);
}

// Penalty value of one card: jokers nothing, ace and court cards 10.
function points(code, wildRank) {
  if (isJoker(code, wildRank)) return 0;
  const r = rankOf(code);
  if (r === 1 || r >= 10) return 10;
  return r;
}

const isCardCode = (code) => isPrintedJoker(code) || rankOf(code) > 0;

module.exports = { SUITS, RANKS, twoDecks, shuffle, normal, isPrintedJoker, isJoker, rankOf, suitOf, points, isCardCode };
