'use strict';

// The roulette with a 00 pocket, shared by the 2D and the 3D table. Pockets are
// 0 to 36 and 37 for 00, which the wire writes as "-1". A bet is kept under its
// 3D value ("-1" to "132"); the 2D table posts the index of its board area
// instead (0 to 36 the straights, 37 for 00, 38 to 49 the outside areas), and
// since both post the same paths, a per-player table mark says which numbering
// a player's keys are in (3D unless a test or a person trying the 2D table set
// it). A winning bet returns stake x (37 div the numbers it covers).

const money = require('../../money');
const { addSeeder } = require('../../state');

const DOUBLE_ZERO = 37;
const POCKETS = 38;
const MAX_PER_KEY_CENTS = 300000; // 3000 per key and round
const RED = new Set([1, 3, 5, 7, 9, 12, 14, 16, 18, 19, 21, 23, 25, 27, 30, 32, 34, 36]);
const OUTSIDE = ['1st 12', '2nd 12', '3rd 12', '1to18', '19to36', 'even', 'odd', 'red', 'black', '2to1row1', '2to1row2', '2to1row3'];

const range = (from, to) => Array.from({ length: to - from + 1 }, (_, i) => from + i);
const ONE_TO_36 = range(1, 36);
const corner = (x) => [x, x + 1, x + 3, x + 4];

// The 3D table's areas in their fixed order, each with its value and the pockets it covers.
function buildMapping() {
  const list = [];
  const add = (name, covers) => list.push({ name, value: list.length === 0 ? -1 : 36 + list.length, covers });
  add('00', [DOUBLE_ZERO]);
  for (let d = 0; d < 3; d++) add(OUTSIDE[d], range(1 + 12 * d, 12 + 12 * d));
  add('1to18', range(1, 18));
  add('19to36', range(19, 36));
  add('even', ONE_TO_36.filter((n) => n % 2 === 0));
  add('odd', ONE_TO_36.filter((n) => n % 2 === 1));
  add('red', ONE_TO_36.filter((n) => RED.has(n)));
  add('black', ONE_TO_36.filter((n) => !RED.has(n)));
  for (let r = 0; r < 3; r++) add(`2to1row${r + 1}`, ONE_TO_36.filter((n) => (n - 1) % 3 === r));
  for (let n = 1; n <= 35; n++) if (n % 3 !== 0) add(`${n}and${n + 1}`, [n, n + 1]);
  for (let k = 1; k <= 3; k++) add(`0and${k}`, [0, k]);
  for (let n = 1; n <= 33; n++) add(`${n}and${n + 3}`, [n, n + 3]);
  add('01and2', [0, 1, 2]);
  add('02and3', [0, 2, 3]);
  for (const [name, x] of [['124n5', 1], ['235n6', 2], ['457n8', 4], ['568n9', 5], ['7810n11', 7], ['8911n12', 8]]) add(name, corner(x));
  for (let x = 10; x <= 32; x++) if (x % 3 !== 0) add(`${x}to${x + 4}`, corner(x));
  return list;
}

const MAPPING = buildMapping();
// Bet value (as text) -> pockets covered: the straights and every mapped area.
const COVERS = new Map([...range(0, 36).map((n) => [String(n), [n]]), ...MAPPING.map((m) => [String(m.value), m.covers])]);
const KEYS = [...COVERS.keys()];
const ROBOT_KEYS = KEYS;
const paysOf = (covers) => String(Math.floor(37 / covers.length));

// A 2D board key -> the 3D value it stands for.
function valueOf2D(key) {
  if (key >= 0 && key <= 36) return key;
  if (key === DOUBLE_ZERO) return -1;
  if (key >= 38 && key <= 49) return key - 1;
  return null;
}

// ---- the per-player table mark -------------------------------------------------------

let marks = new Map(); // user id -> '2d' | '3d'
addSeeder(() => {
  marks = new Map();
});
const markOf = (userId) => marks.get(String(userId)) ?? '3d';

// The posted key in the player's numbering -> the kept 3D value as text, or null.
function betKey(raw, userId) {
  if (!/^(-1|0|[1-9]\d{0,2})$/.test(raw)) return null;
  const n = Number(raw);
  const value = markOf(userId) === '2d' ? valueOf2D(n) : n;
  return value === null || !COVERS.has(String(value)) ? null : String(value);
}

// At most 3000 on one key in one round, counting what the player already put there.
function betRule(key, earlier, cents) {
  const already = earlier.filter((b) => b.key === key).reduce((sum, b) => sum + b.cents, 0);
  if (already + cents > MAX_PER_KEY_CENTS) return { message: 'You can not bet more than 3000 on one number', code: 406 };
  return null;
}

// ---- the draw ----------------------------------------------------------------------

const winningText = (pocket) => (pocket === DOUBLE_ZERO ? '-1' : String(pocket));

// A fixed result a test asked for: { number: "0".."36" | "00" | "-1" } (a whole number 0 to 36 too).
function parseFixed(spec) {
  if (!spec || typeof spec !== 'object' || Array.isArray(spec)) return { error: 'a result is an object' };
  const text = String(spec.number ?? '');
  if (text === '00' || text === '-1') return { fixed: { pocket: DOUBLE_ZERO } };
  if (!/^(0|[1-9]\d?)$/.test(text) || Number(text) > 36) return { error: '"number" must be "0" to "36", "00" or "-1"' };
  return { fixed: { pocket: Number(text) } };
}

function deal(rng, fixed) {
  const pocket = fixed ? fixed.pocket : rng.int(POCKETS);
  return { pocket, winning: winningText(pocket) };
}

// Every key covering the pocket wins its multiple.
function payouts(result) {
  const pays = {};
  for (const [key, covers] of COVERS) if (covers.includes(result.pocket)) pays[key] = paysOf(covers);
  return pays;
}

// ---- the wire ----------------------------------------------------------------------

// The status record `RouletteRootObject`, its fields in order; the roulette has no robots and no area totals.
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
        time_remaining: round.secondsLeft,
        end_datetime: stamp(round.endsAt),
        updated_date: stamp(round.updatedAt),
      },
    ],
    game_cards: [],
    online: String(online),
    online_users: [],
    last_bet: [],
    tiger_amount: 0,
    snake_amount: 0,
    shark_amount: 0,
    fox_amount: 0,
    cheetah_amount: 0,
    bear_amount: 0,
    whale_amount: 0,
    lion_amount: 0,
    last_winning: lastWinning,
    code: 200,
  };
}

function lastWinningEntry(round, result, amounts) {
  return {
    id: round.id,
    room_id: '1',
    card1: '',
    card2: '',
    card3: '',
    winning: result.winning,
    status: '1',
    winning_amount: amounts.won,
    user_amount: amounts.staked,
    comission_amount: '0.00',
    total_amount: amounts.staked,
    admin_profit: amounts.profit,
    end_datetime: amounts.at,
    random: '0',
    added_date: amounts.at,
    updated_date: amounts.at,
  };
}

// The bet and cancel reply is `RoulettePutBetResponse`: message, wallet, code.
function betReply(reply) {
  return { message: reply.message, wallet: reply.wallet, code: reply.code };
}

// The repeat reply is `RouletteBetResponse`: one `BetData` per value placed again, `amount` the whole rupees staked.
function repeatReply(placed, account) {
  if (placed.code !== 200) return { message: placed.message, bet: [], amount: 0, wallet: account.wallet, code: placed.code };
  const part = (bet, sub) => money.format(bet.taken.filter((t) => t.sub === sub).reduce((sum, t) => sum + t.cents, 0));
  const bet = placed.bets.map((b) => ({
    id: String(b.id),
    roulette_id: placed.round.id,
    user_id: String(account.id),
    bet: b.key,
    amount: String(b.cents / 100),
    winning_amount: '0.00',
    user_amount: '0.00',
    comission_amount: '0.00',
    minus_unutilized_wallet: part(b, 'unutilized_wallet'),
    minus_winning_wallet: part(b, 'winning_wallet'),
    minus_bonus_wallet: part(b, 'bonus_wallet'),
    added_date: placed.at,
  }));
  return { message: 'Bets placed successfully', bet, amount: placed.cents / 100, wallet: account.wallet, code: 200 };
}

// `bet_amount` is a whole number of rupees.
function resultReply(reply, { settled }) {
  return { ...reply, bet_amount: Math.floor(settled.staked / 100) };
}

// /__control/betting/roulette-table { user_id, table: "2d" | "3d" }: the numbering of that player's bet keys,
// refused while the player has bets in the open round (they would change meaning).
function controlRoutes(router, tableOf) {
  router.post('/roulette-table', (req, res) => {
    const user = req.body.user_id;
    const table = req.body.table;
    if (user === undefined || user === null || user === '') return res.json({ code: 400, message: '"user_id" is needed' });
    if (table !== '2d' && table !== '3d') return res.json({ code: 400, message: '"table" must be "2d" or "3d"' });
    const round = tableOf()?.round;
    const open = round && !round.closed ? round.bets.get(String(user)) : undefined;
    if (open && open.length > 0 && markOf(user) !== table) {
      return res.json({ code: 409, message: 'The player has bets in the open round' });
    }
    marks.set(String(user), table);
    res.json({ code: 200, message: 'OK', user_id: String(user), table });
  });
}

module.exports = {
  name: 'roulette',
  namespace: '/roulette',
  host: 'admin',
  routes: {
    bet: '//api/Roulette/place_bet',
    cancel: '//api/Roulette/cancel_bet',
    repeat: '//api/Roulette/repeat_bet',
    result: '//api/roulette/get_result',
  },
  timing: { openSeconds: 30, pauseMs: 18000 },
  robots: false,
  statusOnConnect: true,
  KEYS,
  ROBOT_KEYS,
  MAPPING,
  COVERS,
  valueOf2D,
  markOf,
  betKey,
  betRule,
  parseFixed,
  deal,
  payouts,
  statusFields,
  lastWinningEntry,
  betReply,
  repeatReply,
  resultReply,
  controlRoutes,
};
