'use strict';

// The two digit houses, triple fun and fun target: one digit 0 to 9 a round, a
// bet on the digit returning 9 times the stake. Triple fun's rounds come in
// cycles of three (the id modulo 3: 1, 2, then 0), so its ids run on from one
// another; fun target is the same game without cycles. The history chart reads
// the digits in rows of six, each row starting at an id of 1 modulo 6, so a row
// is two whole triple fun cycles.

const MAX_PER_DIGIT_CENTS = 500000; // 5000 per number and round
const DIGITS = ['0', '1', '2', '3', '4', '5', '6', '7', '8', '9'];
const PANNA = 'panna'; // every longer number, refused by the rule below
const ROW = 6;

// A posted number: one digit as it is; any longer run of digits is a panna bet.
function betKey(raw) {
  if (/^[0-9]$/.test(raw)) return raw;
  if (/^[0-9]{2,}$/.test(raw)) return PANNA;
  return null;
}

function betRule(key, earlier, cents) {
  if (key === PANNA) return { message: 'Panna bets are not available right now', code: 406 };
  if (cents % 100 !== 0) return { message: 'Invalid amount', code: 406 };
  const already = earlier.filter((b) => b.key === key).reduce((sum, b) => sum + b.cents, 0);
  if (already + cents > MAX_PER_DIGIT_CENTS) return { message: 'Limit reached', code: 406 };
  return null;
}

// A fixed digit a test asked for: { digit: 0..9 } (or { number }), as a number or its text.
function parseFixed(asked) {
  const raw = asked && typeof asked === 'object' && !Array.isArray(asked) ? asked.digit ?? asked.number : asked;
  const text = String(raw ?? '');
  if (!/^[0-9]$/.test(text)) return { error: '"digit" must be 0 to 9' };
  return { fixed: { digit: Number(text) } };
}

function deal(rng, fixed) {
  const digit = fixed ? fixed.digit : rng.int(10);
  return { digit, winning: String(digit) };
}

const payouts = (result) => ({ [String(result.digit)]: '9' });

const whole = (text) => Math.round(Number(text) || 0);

// One entry of `last_winning`; the record reads its amounts as whole numbers and `winning` as text.
function lastWinningEntry(round, result, amounts) {
  return {
    id: Number(round.id),
    room_id: 1,
    card1: '',
    card2: '',
    card3: '',
    winning: result.winning,
    status: 1,
    winning_amount: whole(amounts.won),
    user_amount: whole(amounts.staked),
    comission_amount: 0,
    total_amount: whole(amounts.staked),
    admin_profit: whole(amounts.profit),
    end_datetime: amounts.at,
    added_date: amounts.at,
    updated_date: amounts.at,
    random: 0,
  };
}

// The chart's rows from the kept rounds (newest first): the row of the newest round is being filled; the earlier
// whole rows follow, newest first, each in round order.
function winningOrder(lastWinning) {
  const rows = new Map(); // row number -> entries in round order
  for (const entry of [...lastWinning].reverse()) {
    const row = Math.floor((entry.id - 1) / ROW);
    if (!rows.has(row)) rows.set(row, []);
    rows.get(row).push(entry);
  }
  const keys = [...rows.keys()].sort((a, b) => b - a);
  const box = (e) => ({
    id: e.id, room_id: 1, winning: Number(e.winning), status: 1, random: 0, card1: '', card2: '', card3: '',
    winning_amount: e.winning_amount, user_amount: e.user_amount, comission_amount: 0, total_amount: e.total_amount,
    admin_profit: e.admin_profit, end_datetime: e.end_datetime, added_date: e.added_date, updated_date: e.updated_date,
  });
  if (keys.length === 0) return { lastBox: [], otherBox: [] };
  const [current, ...earlier] = keys;
  return {
    lastBox: rows.get(current).map(box),
    otherBox: earlier.filter((k) => rows.get(k).length === ROW).flatMap((k) => rows.get(k).map(box)),
  };
}

// The status `TrippleFunRoot`: ids and digits as numbers, the digit only once the round is closed.
function statusFields(view) {
  const { round, closed, result, lastWinning, online, stamp } = view;
  return {
    game_data: [
      {
        id: Number(round.id),
        room_id: 1,
        winning: closed ? result.digit : 0,
        status: closed ? '1' : '0',
        added_date: stamp(round.startedAt),
        updated_date: stamp(round.updatedAt),
        time_remaining: round.secondsLeft,
        end_datetime: stamp(round.endsAt),
      },
    ],
    game_cards: [],
    online,
    online_users: [],
    last_winning: lastWinning,
    last_winning_order: winningOrder(lastWinning),
  };
}

const betReply = (reply) => ({ message: reply.message, wallet: reply.wallet, code: reply.code });

// The bet and result posts, each checking the session with 401; the house's short-wallet refusal reads as the
// platform words it.
function routesFor(game) {
  return function extraRoutes(app, role, tableOf, requireSession) {
    if (role !== game.host) return;
    const guard = requireSession(401);
    const noTable = { message: 'No such game', code: 406 };
    app.post(game.routes.bet, guard, (req, res) => {
      const table = tableOf();
      if (!table) return res.json(noTable);
      const reply = table.placeBet(req.account, req.body);
      if (reply.code === 402) return res.json({ message: 'Insufficient balance', code: 402 });
      res.json(reply);
    });
    app.post(game.routes.result, guard, (req, res) => {
      const table = tableOf();
      if (!table) return res.json(noTable);
      res.json(table.result(req.account, req.body));
    });
  };
}

function makeGame({ name, namespace, segment, openSeconds, historyKind }) {
  // Consecutive ids from the start time, the first one the opening of a chart row (1 modulo 6).
  let lastId = Math.floor(Date.now() / 1000);
  lastId -= lastId % ROW;
  const game = {
    name,
    namespace,
    host: 'socket',
    ownRoutes: true,
    routes: { bet: `/api/${segment}/place_bet`, result: `/api/${segment}/get_result` },
    timing: { openSeconds, pauseMs: 10000 },
    robots: false,
    statusOnConnect: true,
    statusAtOpenAndClose: true,
    tickToZero: true,
    historyKind,
    nextRoundId: () => String(++lastId),
    KEYS: [...DIGITS, PANNA],
    ROBOT_KEYS: DIGITS,
    betKey,
    betRule,
    parseFixed,
    deal,
    payouts,
    statusFields,
    lastWinningEntry,
    betReply,
  };
  game.extraRoutes = routesFor(game);
  return game;
}

const GAMES = [
  makeGame({ name: 'tripple_fun', namespace: '/tripple_fun', segment: 'trippleFun', openSeconds: 30, historyKind: 'triple_fun' }),
  makeGame({ name: 'fun_target', namespace: '/fun_target', segment: 'funTarget', openSeconds: 60, historyKind: 'fun_target' }),
];

module.exports = { GAMES, betKey, betRule, parseFixed, payouts, winningOrder, MAX_PER_DIGIT_CENTS };
