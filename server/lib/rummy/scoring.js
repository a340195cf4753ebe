'use strict';

const cards = require('./cards');
const meld = require('./meld');

// Points of a hand, judged the way the client judges it: the player's own
// grouping, the meld rules of the points table, and the penalty rule.

const CAP = 80;
const FIRST_DROP = 20; // packing before the first draw of the game
const MIDDLE_DROP = 40; // packing later
const WRONG_DECLARE = 80;

// The hand text: a JSON array of {card_group, cards}. The group codes are the
// client's own guess and are ignored. Null when it is not such a text.
function parseHandText(text) {
  let value = text;
  if (typeof value === 'string') {
    try {
      value = JSON.parse(value);
    } catch {
      return null;
    }
  }
  if (!Array.isArray(value)) return null;
  const groups = [];
  for (const g of value) {
    if (!g || typeof g !== 'object' || !Array.isArray(g.cards)) return null;
    if (!g.cards.every((c) => typeof c === 'string' && cards.isCardCode(c))) return null;
    groups.push(g.cards.map(cards.normal));
  }
  return groups;
}

const countOf = (groups) => groups.reduce((n, g) => n + g.length, 0);

// Whether the groups hold exactly these cards, duplicates included.
function holdsExactly(groups, hand) {
  const flat = groups.flat().map(cards.normal).sort();
  const held = hand.map(cards.normal).sort();
  return flat.length === held.length && flat.every((c, i) => c === held[i]);
}

function wildRankOf(joker) {
  return cards.rankOf(joker);
}

// Each group's kind ("pure", "impure", "set" or "none") and whether the hand
// may be declared.
function judge(groups, joker) {
  const lower = String(joker ?? '').toLowerCase();
  const wildRank = wildRankOf(joker);
  const check = meld.createCheck('points', { wildRank, indicator: lower === '' ? null : lower });
  // The table names its jokers "joker" when it deals them, so the checks see them so.
  const named = (c) => meld.card(c.toLowerCase(), cards.isJoker(c, wildRank) ? meld.JOKER : undefined);
  const summary = check.summary(groups.map((g) => g.map(named)));
  const kinds = summary.labels.map((label, i) => {
    if (!summary.checks[i]) return 'none';
    if (label.includes('Impure Sequence')) return 'impure';
    if (label.includes('Pure Sequence')) return 'pure';
    return 'set';
  });
  return { valid: summary.isValidDeclare(false), kinds };
}

const sum = (list, wildRank) => list.reduce((n, c) => n + cards.points(c, wildRank), 0);

// Without a pure sequence every card counts; with a pure sequence and a second
// sequence only the cards outside valid groups count; with a lone pure
// sequence everything but that sequence counts, as sets relieve nothing then.
function penalty(groups, joker) {
  const wildRank = wildRankOf(joker);
  const { kinds } = judge(groups, joker);
  const all = sum(groups.flat(), wildRank);
  const pure = kinds.filter((k) => k === 'pure').length;
  const sequences = kinds.filter((k) => k === 'pure' || k === 'impure').length;
  let points;
  if (pure === 0) points = all;
  else if (sequences >= 2) points = sum(groups.filter((g, i) => kinds[i] === 'none').flat(), wildRank);
  else points = all - sum(groups.filter((g, i) => kinds[i] === 'pure').flat(), wildRank);
  return Math.min(points, CAP);
}

// A hand the player never grouped for us: no sequence is credited.
function deadwood(hand, joker) {
  return Math.min(sum(hand, wildRankOf(joker)), CAP);
}

const money = (points, pointValue) => (Number(points) * Number(pointValue || 0)).toFixed(2);

module.exports = {
  CAP, FIRST_DROP, MIDDLE_DROP, WRONG_DECLARE,
  parseHandText, countOf, holdsExactly, judge, penalty, deadwood, money, wildRankOf,
};
