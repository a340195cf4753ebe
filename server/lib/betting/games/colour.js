'use strict';

const { statusReply, winningEntry } = require('../replies');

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
  const { round, lastWinning, online } = view;
  // No robots sit at the colour tables, the seconds go as text and the status has no `game_cards`.
  const reply = statusReply(view, { fields: { online: String(online), ...myBets({}), last_winning: lastWinning } });
  return { ...reply, bot_user: [], game_data: [{ ...reply.game_data[0], time_remaining: String(round.secondsLeft) }] };
}

// The status field of each key's own sum: "my_bet_0" to "my_bet_12", "my_bet_big", "my_bet_small".
const MY_BET_FIELD = Object.fromEntries(KEYS.map((k) => [k, k === '15' ? 'my_bet_big' : k === '16' ? 'my_bet_small' : `my_bet_${k}`]));

function myBets(sums) {
  const out = {};
  for (const key of KEYS) out[MY_BET_FIELD[key]] = sums[key] ?? 0;
  return out;
}

// One socket's status: the sums of the account bound to it, so a table that comes back mid-round shows its bets.
function personalise(record, round, userId) {
  return { ...record, ...myBets(require('../house').playerSums(round, userId)) };
}

function lastWinningEntry(round, result, money) {
  return winningEntry(round, money, { card1: '', card2: '', card3: '', winning: result.winning });
}

const money = require('../../money');

// One house per round length; the thirty-second one serves both colour tables.
const MODES = [
  { name: 'color_prediction', segment: 'ColorPrediction', openSeconds: 30 },
  { name: 'color_prediction_1min', segment: 'ColorPrediction1Min', openSeconds: 60 },
  { name: 'color_prediction_3min', segment: 'ColorPrediction3Min', openSeconds: 180 },
  { name: 'color_prediction_5min', segment: 'ColorPrediction5Min', openSeconds: 300 },
];

const two = (cents) => money.format(cents);

function makeGame({ name, segment, openSeconds }) {
  // Every accepted bet of this house, newest last: { id, user, round, key, cents, at }; a reset forgets them.
  const bets = [];
  require('../../state').addSeeder(() => { bets.length = 0; });

  // `CPTPutBetResponse` carries `bet_id` as text.
  function betReply(reply, { account, round }) {
    if (reply.code === 200) {
      const placed = round.bets.get(account.id).at(-1);
      bets.push({ id: String(placed.id), user: account.id, round: round.id, key: placed.key, cents: placed.cents, at: Date.now() });
      if (bets.length > 5000) bets.shift();
    }
    return reply.bet_id === undefined ? reply : { ...reply, bet_id: String(reply.bet_id) };
  }

  // A bet as the histories show it: what it won once its round was drawn ("0.00" while open or lost).
  function row(bet, table) {
    const drawn = table.lastWinning.find((w) => w.id === bet.round);
    const n = drawn ? Number(drawn.winning) : NaN;
    const won = drawn && wins(bet.key, n) ? money.multiply(bet.cents, pay(bet.key, n)) : 0;
    return {
      id: bet.id,
      color_prediction_id: bet.round,
      user_id: bet.user,
      bet: bet.key,
      amount: two(bet.cents),
      winning_amount: two(won),
      user_amount: two(bet.cents),
      comission_amount: '0.00',
      added_date: require('../house').stamp(bet.at),
      status: drawn ? '1' : '0',
      winning: drawn ? drawn.winning : '',
    };
  }

  // The histories on the admin host, each for a signed-in player.
  function extraRoutes(app, role, tableOf, requireSession) {
    if (role !== 'admin') return;
    const base = `/api/${segment}`;
    const guard = requireSession(406);
    app.post(`${base}/GameHistory`, guard, (req, res) => {
      const table = tableOf();
      res.json({ last_winning: table ? table.lastWinning.slice(0, 50) : [], code: 200 });
    });
    app.post(`${base}/myHistory`, guard, (req, res) => {
      const table = tableOf();
      const mine = bets.filter((b) => b.user === req.account.id).reverse().slice(0, 50);
      res.json({ game_data: table ? mine.map((b) => { const { winning: _, ...r } = row(b, table); return r; }) : [], code: 200 });
    });
    // The bet must be the asker's own: the id alone reads nobody's bet.
    app.post(`${base}/get_bet_details`, guard, (req, res) => {
      const table = tableOf();
      const bet = bets.find((b) => b.id === String(req.body.bet_id ?? ''));
      if (!table || !bet || bet.user !== req.account.id) return res.json({ message: 'No such bet', code: 406 });
      const r = row(bet, table);
      res.json({
        bet_id_details: {
          id: r.id, winning: r.winning, status: r.status, bet: r.bet, amount: r.amount, winning_amount: r.winning_amount,
          user_amount: r.user_amount, comission_amount: r.comission_amount, added_date: r.added_date, name: req.account.name ?? '',
        },
        message: 'Success',
        code: 200,
      });
    });
  }

  return {
    name,
    // Every mode's bets are kept under the colour tab of the history.
    historyKind: 'color_prediction',
    namespace: `/${name}`,
    host: 'socket',
    routes: { bet: `/api/${segment}/place_bet`, result: `/api/${segment}/get_result` },
    segment,
    timing: { openSeconds },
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
    personalise,
    lastWinningEntry,
    extraRoutes,
  };
}

const GAMES = MODES.map(makeGame);

module.exports = { ...GAMES[0], GAMES, MODES, makeGame };
