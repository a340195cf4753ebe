'use strict';

const cards3 = require('./cards3');
const { shuffle } = require('../rng');
const { roundEntry, gameCards, amountFields, statusReply, winningEntry } = require('../replies');

// The andar bahar plus table: no card while the round is open; the close
// draws the main card, an andar card and the bahar card, the deciding one. The
// higher of the andar and bahar cards wins (ace high; Bahar on equal ranks),
// and the deciding card names the colour, suit, rank and range that win.
// Bet keys "0" to "23" are the client's button values.

const KEYS = Array.from({ length: 24 }, (_, i) => String(i));
const SUIT = { RP: 'hearts', BL: 'spades', RS: 'diamond', BP: 'clubs' };
const RANK_KEY = { J: 11, Q: 12, K: 13, A: 14 };
const SHAPE_KEY = { hearts: 17, spades: 18, diamond: 19, clubs: 20 };
const RANGE_KEY = { ato6: 21, '7ranks': 22, '8tok': 23 };

// What a winning stake returns, the stake included.
const PAYS = { side: '2', colour: '2', rank: '12', shape: '4', ato6: '2', '7ranks': '12', '8tok': '2' };

function winnersOf(andarCard, baharCard) {
  const a = cards3.parseCard(andarCard);
  const b = cards3.parseCard(baharCard);
  const rank = b.code.slice(2);
  const low = b.value === 14 ? 1 : b.value;
  const shape = SUIT[b.suit];
  return {
    winning: a.value > b.value ? 'Andar' : 'Bahar',
    winning_red_black: shape === 'hearts' || shape === 'diamond' ? 'diamond_heart' : 'clubs_spades',
    winning_shape: shape,
    winning_ak: rank.toLowerCase(),
    winning_up_down: low <= 6 ? 'ato6' : low === 7 ? '7ranks' : '8tok',
  };
}

function resultOf(main, andarCard, baharCard) {
  return { main_card: main, cards: [andarCard, baharCard], ...winnersOf(andarCard, baharCard) };
}

// A fixed result: { main_card, cards: [andar, bahar] }, or { deciding } (the bahar card).
function parseFixed(spec) {
  if (!spec || typeof spec !== 'object' || Array.isArray(spec)) return { error: 'a result is an object' };
  if (spec.cards !== undefined) {
    const cards = Array.isArray(spec.cards) ? spec.cards.map((c) => cards3.parseCard(c)) : [];
    const main = cards3.parseCard(spec.main_card ?? 'RPA');
    if (!main || cards.length !== 2 || cards.some((c) => c === null)) return { error: '"main_card" and two "cards" must be card codes' };
    if (new Set([main.code, ...cards.map((c) => c.code)]).size !== 3) return { error: 'the cards must all differ' };
    return { fixed: { main_card: main.code, cards: cards.map((c) => c.code) } };
  }
  if (spec.deciding !== undefined) {
    const card = cards3.parseCard(spec.deciding);
    if (!card) return { error: '"deciding" must be a card code' };
    return { fixed: { deciding: card.code } };
  }
  return { error: 'give "cards" or "deciding"' };
}

function deal(rng, fixed) {
  if (fixed && fixed.cards) return resultOf(fixed.main_card, fixed.cards[0], fixed.cards[1]);
  const deck = shuffle(cards3.deck().filter((c) => !fixed || c !== fixed.deciding), rng);
  return resultOf(deck[0], deck[1], fixed ? fixed.deciding : deck[2]);
}

function payouts(r) {
  const out = { [r.winning === 'Andar' ? '0' : '1']: PAYS.side };
  out[r.winning_red_black === 'diamond_heart' ? '15' : '16'] = PAYS.colour;
  const rank = r.winning_ak.toUpperCase();
  out[String(RANK_KEY[rank] ?? Number(rank))] = PAYS.rank;
  out[String(SHAPE_KEY[r.winning_shape])] = PAYS.shape;
  out[String(RANGE_KEY[r.winning_up_down])] = PAYS[r.winning_up_down];
  return out;
}

const ROBOT_KEYS = ['0', '1', '0', '1', '15', '16', '17', '21', '23', '14', '7'];

function statusFields(view) {
  const { closed, result, totals, lastWinning, online } = view;
  const shown = (value) => (closed ? value : '');
  return statusReply(view, {
    // The main card and the cards come only with the closing status: the client's reveal runs from it.
    entry: roundEntry(view, {
      main_card: shown(result.main_card),
      winning: shown(result.winning),
      winning_red_black: shown(result.winning_red_black),
      winning_shape: shown(result.winning_shape),
      winning_ak: shown(result.winning_ak),
      winning_up_down: shown(result.winning_up_down),
    }),
    cards: gameCards(view, 'ander_baher_plus_id', result.cards),
    fields: { online_users: [], online, ...amountFields(totals, { 0: 'ander_bet', 1: 'bahar_bet' }), last_bet: [], last_winning: lastWinning },
  });
}

function lastWinningEntry(round, result, money) {
  return winningEntry(round, money, {
    main_card: result.main_card,
    card1: result.cards[0],
    card2: result.cards[1],
    card3: '',
    winning: result.winning,
    winning_red_black: result.winning_red_black,
    winning_shape: result.winning_shape,
    winning_ak: result.winning_ak,
    winning_up_down: result.winning_up_down,
  });
}

module.exports = {
  name: 'ander_bahar_plus',
  historyKind: 'andar_bahar_plus',
  namespace: '/ander_bahar_plus',
  host: 'admin',
  routes: { bet: '//api/AnderBaharPlus/place_bet', result: '//api/AnderBaharPlus/get_result' },
  KEYS,
  PAYS,
  ROBOT_KEYS,
  winnersOf,
  parseFixed,
  deal,
  payouts,
  statusFields,
  lastWinningEntry,
  // `AndarBaharBetResult` carries the wallet.
  resultReply: (reply, { account }) => ({ ...reply, wallet: account.wallet }),
};
