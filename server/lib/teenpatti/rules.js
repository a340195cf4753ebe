'use strict';

const cards3 = require('../betting/games/cards3');
const money = require('../money');

// The table's limits, the stakes of a move and the order of hands. Amounts are
// integer hundredths throughout.

const SEATS = 5;
const BLIND_TIMES = 32; // the stake never grows above boot x 32
const POT_TIMES = 256; // a pot of boot x 256 forces a show

function limitsOf(bootCents) {
  const maxBlind = bootCents * BLIND_TIMES;
  return { boot: bootCents, maxBlind, chaalLimit: maxBlind * 2, potLimit: bootCents * POT_TIMES };
}

// What a chaal costs: the stake blind, twice it seen; `plus` doubles the stake
// first, never above the maximum blind. Returns the new stake and the amount paid.
function chaalCost(stake, seen, plus, limits) {
  const next = plus ? Math.min(stake * 2, limits.maxBlind) : stake;
  return { stake: next, amount: seen ? next * 2 : next };
}

// The class names the client's label uses, by the shared rule's class keys.
const LABEL = { 1: 'HIGH CARD', 2: 'PAIR', 3: 'COLOR', 4: 'SEQUENCE', 5: 'PURE SEQUENCE', 6: 'SET' };

function labelOf(codes) {
  return LABEL[cards3.classify(codes).rule];
}

// Above 0 when hand a beats hand b, below 0 when b wins, 0 for a tie.
const compare = (a, b) => cards3.compare(a, b);

// The winner of a show between `asker` and `other` ({ user_id, cards }): a tie
// goes against the one who asked.
function showWinner(asker, other) {
  return compare(asker.cards, other.cards) > 0 ? asker : other;
}

// The winner among several hands, the best hand first; among equal best hands
// the one who forced the show loses, then the earlier in `players`' order wins.
function bestOf(players, forcer) {
  let best = null;
  for (const p of players) {
    if (!best) best = p;
    else {
      const c = compare(p.cards, best.cards);
      if (c > 0 || (c === 0 && best.user_id === forcer)) best = p;
    }
  }
  return best;
}

// A boot value as the client sends it ("10", "10.00", " 50 "): hundredths of a
// whole positive amount, or null.
function bootOf(text) {
  const s = String(text ?? '').trim();
  if (!/^\d{1,9}(\.0{1,2})?$/.test(s)) return null;
  const cents = money.parse(s);
  return cents !== null && cents >= 100 ? cents : null;
}

module.exports = { SEATS, BLIND_TIMES, POT_TIMES, limitsOf, chaalCost, labelOf, compare, showWinner, bestOf, bootOf, deck: cards3.deck, parseCard: cards3.parseCard };
