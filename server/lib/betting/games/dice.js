'use strict';

// The two symbol-dice tables: jhandi munda (six dice) and 3 dice (three). Each die shows one of six symbols,
// keys "1" heart, "2" spade, "3" diamond, "4" club, "5" face, "6" flag. A bet on a symbol pays by how many dice
// show it: the stake back plus the stake once per die (1 die 2x, 2 dice 3x, ... 6 dice 7x); none loses it.

const KEYS = ['1', '2', '3', '4', '5', '6'];
const ROBOT_KEYS = KEYS;
const MOST_SYMBOLS = 8; // a fixed draw may show more (or fewer) symbols than there are dice

function countOf(cards) {
  const counts = {};
  for (const c of cards) counts[c] = (counts[c] ?? 0) + 1;
  return counts;
}

// The symbol shown most; the lowest key on a tie.
function winningOf(cards) {
  const counts = countOf(cards);
  let best = null;
  for (const key of KEYS) if (counts[key] && (best === null || counts[key] > counts[best])) best = key;
  return best ?? '';
}

function resultOf(cards) {
  return { cards, winning: winningOf(cards) };
}

// A fixed result a test asked for: { cards: ["2", "2", "5"] }, any number of symbols from 1 to 8.
function parseFixed(spec) {
  if (!spec || typeof spec !== 'object' || Array.isArray(spec)) return { error: 'a result is an object' };
  const cards = Array.isArray(spec.cards) ? spec.cards.map(String) : null;
  if (!cards || cards.length < 1 || cards.length > MOST_SYMBOLS || cards.some((c) => !KEYS.includes(c))) {
    return { error: `"cards" must be 1 to ${MOST_SYMBOLS} symbols "1" to "6"` };
  }
  return { fixed: { cards } };
}

function payouts(result) {
  const out = {};
  for (const [key, n] of Object.entries(countOf(result.cards))) out[key] = String(1 + n);
  return out;
}

function makeGame({ name, namespace, dice, host, routes, idKey }) {
  function deal(rng, fixed) {
    if (fixed) return resultOf(fixed.cards.slice());
    return resultOf(Array.from({ length: dice }, () => KEYS[rng.int(KEYS.length)]));
  }

  // The game's own part of `JMRootObject`.
  function statusFields(view) {
    const { round, closed, result, totals, lastWinning, bots, online, stamp } = view;
    return {
      bot_user: bots,
      message: 'Success',
      game_data: [
        {
          id: round.id,
          room_id: '1',
          winning: closed ? result.winning : '',
          status: closed ? '1' : '0',
          added_date: stamp(round.startedAt),
          time_remaining: round.secondsLeft,
          end_datetime: stamp(round.endsAt),
          updated_date: stamp(round.updatedAt),
        },
      ],
      game_cards: closed
        ? result.cards.map((card, i) => ({ id: String(Number(round.id) * 10 + i), [idKey]: round.id, card, added_date: stamp(round.endsAt) }))
        : [],
      online: String(online),
      online_users: [],
      heart_amount: totals['1'] ?? 0,
      spade_amount: totals['2'] ?? 0,
      diamond_amount: totals['3'] ?? 0,
      club_amount: totals['4'] ?? 0,
      face_amount: totals['5'] ?? 0,
      flag_amount: totals['6'] ?? 0,
      last_winning: lastWinning,
      code: 200,
    };
  }

  function lastWinningEntry(round, result, money) {
    return {
      id: round.id,
      room_id: '1',
      main_card: result.cards.join(','),
      winning: result.winning,
      status: '1',
      winning_amount: money.won,
      user_amount: money.staked,
      comission_amount: '0.00',
      total_amount: money.staked,
      admin_profit: money.profit,
      end_datetime: money.at,
      random: '0',
      added_date: money.at,
      updated_date: money.at,
    };
  }

  return {
    name, namespace, host, routes, dice, KEYS, ROBOT_KEYS,
    parseFixed, deal, payouts, statusFields, lastWinningEntry,
  };
}

const GAMES = [
  // Bets and results on the admin host, multipart, the doubled slash as the client sends it.
  makeGame({
    name: 'jhandi_munda', namespace: '/jhandi_munda', dice: 6, host: 'admin', idKey: 'jhandi_munda_id',
    routes: { bet: '//api/JhandiMunda/place_bet', result: '//api/JhandiMunda/get_result' },
  }),
  // Bets and results on the socket host as JSON bodies.
  makeGame({
    name: 'three_dice', namespace: '/three_dice', dice: 3, host: 'socket', idKey: 'three_dice_id',
    routes: { bet: '/api/threeDice/place_bet', result: '/api/threeDice/get_result' },
  }),
];

module.exports = { GAMES, KEYS, winningOf, parseFixed, payouts, makeGame };
