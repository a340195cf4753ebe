'use strict';

const cards3 = require('./cards3');
const { shuffle } = require('../rng');
const { roundEntry, gameCards, amountFields, statusReply, winningEntry } = require('../replies');

// The andar bahar table: a main card drawn as the round opens and sent with
// every status; at the close cards are dealt andar, bahar, andar ... from the
// rest of the deck until one matches the main card's rank, and that side wins.

const KEYS = ['0', '1'];

// What a winning stake returns, the stake included.
const PAYS = { 0: '1.9', 1: '2' };

const rankOf = (code) => cards3.parseCard(code).code.slice(2);

// The deal of one round: the main card, then the cards up to the first match.
function resultOf(main, rest) {
  const rank = rankOf(main);
  const cards = [];
  for (const code of rest) {
    cards.push(code);
    if (rankOf(code) === rank) break;
  }
  return { main_card: main, cards, winning: (cards.length - 1) % 2 === 0 ? '0' : '1' };
}

// A fixed result: { main_card, cards } dealt as given (only the last card
// matches the main card's rank), or { winning } and/or { holds: code } dealt
// until it fits.
function parseFixed(spec) {
  if (!spec || typeof spec !== 'object' || Array.isArray(spec)) return { error: 'a result is an object' };
  if (spec.main_card !== undefined || spec.cards !== undefined) {
    const main = cards3.parseCard(spec.main_card);
    const dealt = Array.isArray(spec.cards) ? spec.cards.map((c) => cards3.parseCard(c)) : [];
    if (!main || dealt.length === 0 || dealt.some((c) => c === null)) return { error: '"main_card" and "cards" must be card codes' };
    const codes = [main.code, ...dealt.map((c) => c.code)];
    if (new Set(codes).size !== codes.length) return { error: 'the cards must all differ' };
    const rank = rankOf(main.code);
    if (dealt.slice(0, -1).some((c) => rankOf(c.code) === rank) || rankOf(dealt[dealt.length - 1].code) !== rank) {
      return { error: 'only the last card may match the main card' };
    }
    return { fixed: { main_card: main.code, cards: dealt.map((c) => c.code) } };
  }
  const fixed = {};
  if (spec.winning !== undefined) {
    if (!KEYS.includes(String(spec.winning))) return { error: '"winning" must be "0" or "1"' };
    fixed.winning = String(spec.winning);
  }
  if (spec.holds !== undefined) {
    const card = cards3.parseCard(spec.holds);
    if (!card) return { error: '"holds" must be a card code' };
    fixed.holds = card.code;
  }
  if (Object.keys(fixed).length === 0) return { error: 'give "main_card" and "cards", "winning" or "holds"' };
  return { fixed };
}

function deal(rng, fixed) {
  if (fixed && fixed.cards) return resultOf(fixed.main_card, fixed.cards);
  for (let tries = 0; ; tries++) {
    const deck = shuffle(cards3.deck(), rng);
    const result = resultOf(deck[0], deck.slice(1));
    const fits = !fixed || ((fixed.winning === undefined || fixed.winning === result.winning)
      && (fixed.holds === undefined || result.cards.includes(fixed.holds)));
    if (fits || tries > 200000) return result;
  }
}

function payouts(result) {
  return { [result.winning]: PAYS[result.winning] };
}

// The client deals 0.2 s a card before its reveal: the pause grows with the deal.
function pauseAfter(result, pauseMs) {
  return pauseMs + 200 * result.cards.length;
}

const ROBOT_KEYS = ['0', '0', '1', '1', '1'];

function statusFields(view) {
  const { closed, result, totals, lastWinning, online } = view;
  return statusReply(view, {
    entry: roundEntry(view, { main_card: result.main_card, winning: closed ? result.winning : '' }),
    // Up to 49 cards a round: their ids count from the round id times a hundred.
    cards: gameCards(view, 'ander_bahar_id', result.cards, { step: 100 }),
    fields: { last_bet: [], online, ...amountFields(totals, { 0: 'ander_bet', 1: 'bahar_bet' }), last_winning: lastWinning },
  });
}

function lastWinningEntry(round, result, money) {
  return winningEntry(round, money, { main_card: result.main_card, winning: result.winning });
}

module.exports = {
  name: 'ander_bahar',
  historyKind: 'andar_bahar',
  namespace: '/ander_bahar',
  host: 'admin',
  // The bet goes to the socket host as JSON; the result to the admin host, multipart.
  routes: { bet: '/api/AnderBahar/place_bet', result: '//api/AnderBahar/get_result' },
  hosts: { bet: 'socket', result: 'admin' },
  KEYS,
  PAYS,
  ROBOT_KEYS,
  parseFixed,
  deal,
  payouts,
  pauseAfter,
  statusFields,
  lastWinningEntry,
};
