'use strict';

// The animal roulette table: a ring of 24 cells showing the eight animals in
// turn (cell c shows animal ((c - 1) mod 8) + 1). The house picks the cell the
// light stops on (`card`); its animal wins (`winning`).

const KEYS = ['1', '2', '3', '4', '5', '6', '7', '8'];
const CELLS = 24;

// Bet key -> the area's name in the status totals (the client keeps its own).
const TOTALS = {
  1: 'tiger_amount',
  2: 'snake_amount',
  3: 'shark_amount',
  4: 'fox_amount',
  5: 'cheetah_amount',
  6: 'bear_amount',
  7: 'whale_amount',
  8: 'lion_amount',
};

// Every animal wins one draw in eight; a winning stake returns 8 times itself, stake included.
const PAYS = Object.fromEntries(KEYS.map((k) => [k, '8']));

const animalOf = (cell) => String(((cell - 1) % 8) + 1);

// A fixed result a test asked for: { card: 1..24 }.
function parseFixed(spec) {
  if (!spec || typeof spec !== 'object' || Array.isArray(spec)) return { error: 'a result is an object' };
  const card = Number(spec.card);
  if (!Number.isInteger(card) || card < 1 || card > CELLS) return { error: `"card" must be 1 to ${CELLS}` };
  return { fixed: { card } };
}

function deal(rng, fixed) {
  const card = fixed ? fixed.card : 1 + rng.int(CELLS);
  return { card: String(card), winning: animalOf(card) };
}

function payouts(result) {
  return KEYS.includes(result.winning) ? { [result.winning]: PAYS[result.winning] } : {};
}

const ROBOT_KEYS = KEYS;

// The game's own part of the status record `ARRootObject`, its fields in order.
function statusFields(view) {
  const { round, closed, result, totals, lastWinning, bots, online, stamp } = view;
  const amounts = {};
  for (const key of KEYS) amounts[TOTALS[key]] = totals[key] ?? 0;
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
    game_cards: closed ? [{ id: String(Number(round.id) * 10 + 1), animal_roulette_id: round.id, card: result.card, added_date: stamp(round.endsAt) }] : [],
    online: String(online),
    online_users: [],
    last_bet: [],
    ...amounts,
    last_winning: lastWinning,
    code: 200,
  };
}

function lastWinningEntry(round, result, money) {
  return {
    id: round.id,
    room_id: '1',
    card1: result.card,
    card2: '',
    card3: '',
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

// The bet reply is `SevenUPPutBetResponse`: message, wallet, code.
function betReply(reply) {
  return { message: reply.message, wallet: reply.wallet, code: reply.code };
}

module.exports = {
  name: 'animal_roulette',
  namespace: '/animal_roulette',
  host: 'admin',
  routes: { bet: '//api/AnimalRoulette/place_bet', result: '//api/AnimalRoulette/get_result' },
  timing: { pauseMs: 22000 },
  KEYS,
  PAYS,
  CELLS,
  ROBOT_KEYS,
  animalOf,
  parseFixed,
  deal,
  payouts,
  statusFields,
  lastWinningEntry,
  betReply,
};
