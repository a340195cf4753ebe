'use strict';

// The server-timed slot: one grid of 3 rows x 5 reels a round, drawn per reel from
// its strip, paid by nine lines. A line pays when A, B or C starts it on the first
// reel and runs 3, 4 or 5 reels, W standing in for the symbol after the first reel;
// a bet wins its amount times the sum of the paying lines' `multiply`. The same
// table is in tests/data/slot-lines.json, which the client's kit reads too.

const LETTERS = '*ABCW';
const REELS = 5;
const ROWS = 3;
// The row (0 = top) each line takes on each reel; line numbers start at 1.
const LINES = ['00000', '01010', '01210', '11111', '10121', '12101', '22222', '21212', '21012'].map((l) => [...l].map(Number));
// Pays for runs of 3, 4 and 5.
const PAYTABLE = { A: [2, 5, 10], B: [3, 8, 15], C: [5, 10, 25] };
const WILD = 'W';
// Each reel's strip; a stop shows three letters in a row of it, wrapping.
const STRIP = 'A*B*CA*WB*A*C*BAW*CB';

// winnings of a grid (list of 15 letters, row-major, top row first)
function winningsOf(grid) {
  const at = (row, reel) => grid[row * REELS + reel];
  const out = [];
  LINES.forEach((line, i) => {
    const first = at(line[0], 0);
    if (!PAYTABLE[first]) return;
    let run = 1;
    while (run < REELS && (at(line[run], run) === first || at(line[run], run) === WILD)) run++;
    if (run >= 3) out.push({ payline: i + 1, symbol: first, multiply: PAYTABLE[first][run - 3] });
  });
  return out;
}

function drawGrid(rng) {
  const grid = new Array(ROWS * REELS);
  for (let reel = 0; reel < REELS; reel++) {
    const stop = rng.int(STRIP.length);
    for (let row = 0; row < ROWS; row++) grid[row * REELS + reel] = STRIP[(stop + row) % STRIP.length];
  }
  return grid;
}

const asLetters = (g) => (typeof g === 'string' ? [...g] : g);

// { grid: "AAAAABBBBBCCCCC" | [15 letters] } for a grid of the next round; with
// `malformed: true` the grid is sent as it stands (short, long, unknown letters) and pays nothing.
function parseFixed(spec) {
  if (!spec || typeof spec !== 'object' || Array.isArray(spec)) return { error: 'a result is an object' };
  const grid = asLetters(spec.grid);
  if (!Array.isArray(grid)) return { error: '"grid" must be text or a list of letters' };
  if (spec.malformed === true) return { fixed: { grid: grid.map(String), malformed: true } };
  if (grid.length !== ROWS * REELS || grid.some((c) => typeof c !== 'string' || c.length !== 1 || !LETTERS.includes(c))) {
    return { error: `"grid" must be ${ROWS * REELS} letters of "${LETTERS}"` };
  }
  return { fixed: { grid } };
}

function deal(rng, fixed) {
  const grid = fixed ? fixed.grid.slice() : drawGrid(rng);
  return { grid, winnings: fixed && fixed.malformed ? [] : winningsOf(grid) };
}

function payouts(result) {
  const times = result.winnings.reduce((sum, w) => sum + w.multiply, 0);
  return times > 0 ? { line: String(times) } : {};
}

function gameData(round, result, closed, stamp) {
  return {
    id: Number(round.id),
    room_id: 1,
    main_card: '',
    winning: '',
    status: closed ? 1 : 0,
    added_date: stamp(round.startedAt),
    time_remaining: round.secondsLeft,
    end_datetime: stamp(round.endsAt),
    updated_date: stamp(round.updatedAt),
    // The grid and its lines stay unknown until the round closes.
    reel_grid: closed ? result.grid.slice() : [],
    winnings: closed ? result.winnings.map((w) => ({ ...w })) : [],
  };
}

// `Slot_RootObject`.
function statusFields(view) {
  const { round, closed, result, lastWinning, online, stamp } = view;
  return {
    paylines: LINES.map((l) => l.slice()),
    paytable: Object.fromEntries(Object.entries(PAYTABLE).map(([s, pays]) => [s, { 3: pays[0], 4: pays[1], 5: pays[2] }])),
    game_data: [gameData(round, result, closed, stamp)],
    game_cards: [],
    online,
    last_winning: lastWinning,
    code: 200,
  };
}

// `Slot_LastWinning`: the whole-rupee figures of the round.
function lastWinningEntry(round, result, money) {
  const whole = (text) => Math.floor(Number(text));
  return {
    id: Number(round.id),
    room_id: 1,
    main_card: '',
    winning: '',
    status: 1,
    winning_amount: whole(money.won),
    user_amount: whole(money.staked),
    comission_amount: 0,
    random_amount: 0,
    total_amount: whole(money.staked),
    admin_profit: whole(money.profit),
    end_datetime: money.at,
    random: 0,
    reel_grid: result.grid.slice(),
    winnings: result.winnings.map((w) => ({ ...w })),
    added_date: money.at,
    updated_date: money.at,
  };
}

// One bet of whole rupees per player and round.
function betRule(key, mine, cents) {
  if (mine.length > 0) return { message: 'Bet already placed', code: 406 };
  if (cents % 100 !== 0) return { message: 'amount must be a whole number above 0', code: 406 };
  return null;
}

// `SlotPlaceBetResponse`, the wallet as the ledger's decimal text.
function betReply(reply, { round }) {
  return { win_amount: 0, message: reply.message, bet_id: reply.bet_id, wallet: reply.wallet, slot_id: String(round.id), code: 200 };
}

// The slot tab's list shows each bet's win as win_amount, beside the house's winning_amount.
function historyEntry(entry) {
  return { ...entry, win_amount: entry.winning_amount };
}

// `SlotGameResult`: every answer carries the wallet.
function resultReply(reply, { account }) {
  return { ...reply, wallet: account.wallet };
}

module.exports = {
  name: 'slot_game',
  historyKind: 'slot',
  namespace: '/slot_game',
  // The bet shares "/api/user/slot_spin" with the server-paid slot, which hands posts with a game_id here.
  hosts: { result: 'socket' },
  routes: { bet: '/api/user/slot_spin', result: '/api/slotgame/get_result' },
  robots: false,
  statusOnConnect: true,
  KEYS: ['line'],
  betKey: () => 'line',
  LETTERS,
  LINES,
  PAYTABLE,
  STRIP,
  winningsOf,
  parseFixed,
  deal,
  payouts,
  statusFields,
  lastWinningEntry,
  betRule,
  betReply,
  resultReply,
  historyEntry,
};
