'use strict';

// The colour prediction table: the house draws a number from 0 to 9; the
// player bets on a number ("0" to "9"), a colour ("10" green, "11" violet,
// "12" red) or a size ("15" big, "16" small).

const NUMBER_KEYS = ['0', '1', '2', '3', '4', '5', '6', '7', '8', '9'];
const KEYS = [...NUMBER_KEYS, '10', '11', '12', '15', '16'];

const GREEN = [1, 3, 5, 7, 9];
const RED = [0, 2, 4, 6, 8];
const VIOLET = [0, 5];

// Whether a key wins on the drawn number.
function wins(key, n) {
  switch (key) {
    case '10': return GREEN.includes(n);
    case '11': return VIOLET.includes(n);
    case '12': return RED.includes(n);
    case '15': return n >= 5;
    case '16': return n <= 4;
    default: return Number(key) === n;
  }
}

// What a winning stake returns, the stake included. A colour that shares its
// number with violet (0 red, 5 green) pays less.
function pay(key, n) {
  if (NUMBER_KEYS.includes(key)) return '9';
  if (key === '11') return '4.5';
  if ((key === '10' && n === 5) || (key === '12' && n === 0)) return '1.5';
  return '2';
}

function parseFixed(spec) {
  if (!spec || typeof spec !== 'object' || Array.isArray(spec)) return { error: 'a result is an object' };
  const n = Number(spec.winning);
  if (!Number.isInteger(n) || n < 0 || n > 9) return { error: '"winning" must be 0 to 9' };
  return { fixed: { winning: String(n) } };
}

function deal(rng, fixed) {
  if (fixed) return { winning: fixed.winning };
  return { winning: String(rng.int(10)) };
}

function payouts(result) {
  const n = Number(result.winning);
  const out = {};
  for (const key of KEYS) if (wins(key, n)) out[key] = pay(key, n);
  return out;
}

// One bet on each number a round; a size bet refuses the other size.
function betRule(key, earlier) {
  if (NUMBER_KEYS.includes(key) && earlier.some((b) => b.key === key)) {
    return { message: 'Already added bet on the same number.', code: 226 };
  }
  const other = key === '15' ? '16' : key === '16' ? '15' : null;
  if (other && earlier.some((b) => b.key === other)) {
    return { message: 'You can not bet on both Big and Small in one round', code: 406 };
  }
  return null;
}

// The game's own part of the status record `CPRoot`; no robots sit here.
function statusFields(view) {
  const { round, closed, result, lastWinning, online, stamp } = view;
  return {
    bot_user: [],
    message: 'Success',
    game_data: [
      {
        id: round.id,
        room_id: '1',
        winning: closed ? result.winning : '',
        status: closed ? '1' : '0',
        added_date: stamp(round.startedAt),
        time_remaining: String(round.secondsLeft),
        end_datetime: stamp(round.endsAt),
        updated_date: stamp(round.updatedAt),
      },
    ],
    online: String(online),
    last_winning: lastWinning,
    code: 200,
  };
}

function lastWinningEntry(round, result, money) {
  return {
    id: round.id,
    room_id: '1',
    card1: '',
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

// `CPTPutBetResponse` carries `bet_id` as text.
function betReply(reply) {
  return reply.bet_id === undefined ? reply : { ...reply, bet_id: String(reply.bet_id) };
}

module.exports = {
  name: 'color_prediction',
  namespace: '/color_prediction',
  host: 'socket',
  routes: { bet: '/api/ColorPrediction/place_bet', result: '/api/ColorPrediction/get_result' },
  timing: { openSeconds: 30 },
  robots: false,
  KEYS,
  ROBOT_KEYS: [],
  wins,
  pay,
  parseFixed,
  deal,
  payouts,
  betRule,
  betReply,
  statusFields,
  lastWinningEntry,
};
