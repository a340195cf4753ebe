'use strict';

const accounts = require('../accounts');
const money = require('../money');
const ledger = require('../ledger');
const log = require('../log');
const { addSeeder } = require('../state');
const records = require('./records');
const deals = require('./deals');

// Rummy tournaments: the list, registration (the fee through the ledger), the
// rules of play and the winners on the socket host, and the "/rummy_tournament"
// tables. Registered players are paired two to a table each round (robots fill
// the registrations nobody took); a round is a series of deals scored as on a
// deals table, its winner goes on. The last round's winner is the champion; the
// prizes go to the places the tournament names, as decimals.

// The tournament clocks and counts; the control route sets them, a reset restores them.
const DEFAULT_CLOCK = { leadMs: 120000, roundGapMs: 60000, deals: 2, rounds: 2 };
const clock = { ...DEFAULT_CLOCK };
const tournaments = new Map(); // id -> tournament
let nextId = 1;
let ticket = 0; // pair tables' row ids

const ROBOT_NAMES = ['Aarav', 'Diya', 'Kabir', 'Meera', 'Rohan', 'Sara', 'Vikram', 'Isha'];
const TYPE_IDS = ['1', '7', '9'];
const HOUR = 3600 * 1000;

const pad = (n) => String(n).padStart(2, '0');
const dateOf = (ms) => { const d = new Date(ms); return `${d.getUTCFullYear()}-${pad(d.getUTCMonth() + 1)}-${pad(d.getUTCDate())}`; };
const timeOf = (ms) => { const d = new Date(ms); return `${pad(d.getUTCHours())}:${pad(d.getUTCMinutes())}:${pad(d.getUTCSeconds())}`; };
const shownDate = (ms) => { const d = new Date(ms); return `${pad(d.getUTCDate())}-${pad(d.getUTCMonth() + 1)}-${d.getUTCFullYear()}`; };
const shownTime = (ms) => { const d = new Date(ms); const h = d.getUTCHours() % 12 || 12; return `${pad(h)}:${pad(d.getUTCMinutes())} ${d.getUTCHours() < 12 ? 'AM' : 'PM'}`; };
const secondsTo = (ms) => Math.max(0, Math.ceil((ms - Date.now()) / 1000));

// A tournament: fee and prizes in hundredths, times on the server clock.
function create({ type, name, fee = 0, prizes = [10000, 5000], startInMs, opensInMs = -HOUR, rounds = clock.rounds, deals: dealCount = clock.deals }) {
  const now = Date.now();
  const t = {
    id: nextId++, type: String(type), name, feeCents: fee, prizeCents: prizes, rounds, deals: dealCount,
    maxPlayer: 2 ** rounds, opensAt: now + opensInMs, startAt: now + startInMs, createdAt: now,
    entrants: [], // { id, human, name, account? } in registration order
    round: 0, // the round being played (0 before the start)
    pairs: null, // the current round's pairs: { a, b, winner, table }
    nextRoundAt: null,
    out: new Map(), // entrant id -> the round it lost
    completed: false, expired: false, winners: [], timer: null,
  };
  tournaments.set(t.id, t);
  t.timer = setTimeout(() => startRound(t, 1), Math.max(0, t.startAt - now));
  t.timer.unref?.();
  return t;
}

function seed() {
  for (const t of tournaments.values()) clearTimeout(t.timer);
  tournaments.clear();
  Object.assign(clock, DEFAULT_CLOCK);
  nextId = 1;
  for (const type of TYPE_IDS) {
    create({ type, name: 'Early Bird', fee: 1000, startInMs: 5 * HOUR, opensInMs: 2 * HOUR }); // registration not open
    create({ type, name: 'Evening Cup', fee: 1000, startInMs: 2 * HOUR }); // Join, far off
    create({ type, name: 'Quick Ten', fee: 0, prizes: [5000], startInMs: 10 * 60 * 1000 }); // Join, above 300 s
    const full = create({ type, name: 'Sold Out', fee: 500, startInMs: 3 * HOUR });
    while (full.entrants.length < full.maxPlayer) addRobot(full);
    const old = create({ type, name: 'Morning Cup', fee: 1000, startInMs: 3 * HOUR });
    clearTimeout(old.timer);
    old.startAt = Date.now() - HOUR;
    old.expired = true; // started without room for more
    const done = create({ type, name: 'Last Week', fee: 1000, prizes: [15050, 5000], startInMs: 3 * HOUR });
    clearTimeout(done.timer);
    while (done.entrants.length < done.maxPlayer) addRobot(done);
    done.startAt = Date.now() - 24 * HOUR;
    complete(done, done.entrants[0], done.entrants[1], false);
  }
}

function addRobot(t) {
  const k = t.entrants.length;
  t.entrants.push({ id: `r${t.id}-${k}`, human: false, name: ROBOT_NAMES[k % ROBOT_NAMES.length] });
}

const entrantOf = (t, userId) => t.entrants.find((e) => e.human && e.id === String(userId)) ?? null;
const pairOf = (t, userId) => t.pairs?.find((p) => p.a.id === String(userId) || p.b.id === String(userId)) ?? null;

// The registrations nobody took go to robots; then the entrants, in order, play two to a table.
function makePairs(t) {
  if (t.pairs) return t.pairs;
  const left = t.round <= 1 ? (() => { while (t.entrants.length < t.maxPlayer) addRobot(t); return t.entrants; })()
    : t.entrants.filter((e) => !t.out.has(e.id));
  t.pairs = [];
  for (let i = 0; i + 1 < left.length; i += 2) t.pairs.push({ a: left[i], b: left[i + 1], winner: null, table: null });
  return t.pairs;
}

function startRound(t, round) {
  if (t.completed) return;
  t.round = round;
  t.nextRoundAt = null;
  if (round === 1) makePairs(t);
  log.trace(`tournament ${t.id} round ${round} of ${t.rounds}`);
  // Pairs without a table are settled now: a robot beats an absent player; of two absent players the first goes on.
  for (const p of t.pairs) {
    if (p.table || p.winner) continue;
    const winner = !p.a.human && p.b.human ? p.a : !p.b.human && p.a.human ? p.b : p.a;
    decide(t, p, winner);
  }
}

// A pair's result; the round ends when every pair has one.
function decide(t, pair, winner) {
  if (pair.winner) return;
  pair.winner = winner;
  t.out.set((winner === pair.a ? pair.b : pair.a).id, t.round);
  if (!t.pairs.every((p) => p.winner)) return;
  const on = t.pairs.map((p) => p.winner);
  if (t.round >= t.rounds || on.length === 1) {
    const final = t.pairs[t.pairs.length - 1];
    return complete(t, final.winner, final.winner === final.a ? final.b : final.a, true);
  }
  t.pairs = null;
  const round = t.round;
  t.nextRoundAt = Date.now() + clock.roundGapMs;
  for (let i = 0; i + 1 < on.length; i += 2) {
    if (!t.pairs) t.pairs = [];
    t.pairs.push({ a: on[i], b: on[i + 1], winner: null, table: null });
  }
  t.timer = setTimeout(() => startRound(t, round + 1), clock.roundGapMs);
  t.timer.unref?.();
}

// Places: the champion first, the finalist second, then by the round each lost in (latest first).
function complete(t, champion, finalist, pay) {
  t.completed = true;
  t.pairs = null;
  clearTimeout(t.timer);
  const rest = t.entrants.filter((e) => e !== champion && e !== finalist)
    .sort((x, y) => (t.out.get(y.id) ?? 0) - (t.out.get(x.id) ?? 0));
  t.winners = [champion, finalist, ...rest].map((e, i) => ({ entrant: e, position: i + 1, cents: t.prizeCents[i] ?? 0 }));
  for (const w of t.winners) {
    if (!pay || !w.entrant.human || w.cents === 0) continue;
    const account = accounts.find(w.entrant.id);
    if (account) ledger.credit(account, 'winning_wallet', w.cents, 'rummy_tournament', t.id);
  }
  log.trace(`tournament ${t.id} won by ${champion.id}`);
}

// ---- the list -------------------------------------------------------------------

// The player's state of a tournament: 0 Join, 1 Joined, 2 / 4 Take Seat, 3 not open yet, 5 Expired.
function statusFor(t, userId) {
  const now = Date.now();
  if (t.completed || t.expired) return 5;
  if (now < t.opensAt) return 3;
  const entrant = entrantOf(t, userId);
  if (!entrant) return t.round === 0 ? 0 : 5;
  if (t.out.has(entrant.id)) return 5;
  const pair = pairOf(t, userId);
  if (t.round === 0) return t.startAt - now <= clock.leadMs ? 2 : 1;
  if (t.nextRoundAt !== null) return t.nextRoundAt - now <= clock.leadMs ? 4 : 1;
  return pair && !pair.winner ? (t.round === 1 ? 2 : 4) : 1;
}

function listRow(t, userId) {
  const status = statusFor(t, userId);
  const pending = t.nextRoundAt !== null && !t.completed && entrantOf(t, userId) && !t.out.has(String(userId));
  return {
    id: t.id,
    registration_start_date: dateOf(t.opensAt), registration_start_time: timeOf(t.opensAt),
    start_date: dateOf(t.startAt), start_time: timeOf(t.startAt),
    registration_fee: money.toNumber(t.feeCents), winning_amount: money.toNumber(t.prizeCents.reduce((a, b) => a + b, 0)),
    name: t.name, max_player: t.maxPlayer, total_round: t.rounds, is_mega_tournament: t.type === '7' ? 1 : 0,
    is_completed: t.completed ? 1 : 0, participationStatus: entrantOf(t, userId) ? 1 : 0,
    total_participants: t.entrants.length, is_full: t.entrants.length >= t.maxPlayer ? 1 : 0,
    can_register: status === 0 && t.entrants.length < t.maxPlayer ? 1 : 0, tournament_status: status,
    upcoming_round_time: pending ? secondsTo(t.nextRoundAt) : 0,
    ...(pending ? { upcoming_round: String(t.round + 1) } : {}),
    current_round: t.round,
    registration_start_time_format: shownTime(t.opensAt), registration_start_date_format: shownDate(t.opensAt),
    start_date_format: shownDate(t.startAt), start_time_format: shownTime(t.startAt),
    start_time_in_second: t.round === 0 && !t.completed && !t.expired ? String(secondsTo(t.startAt)) : '',
  };
}

const findTournament = (value) => (/^\d{1,9}$/.test(String(value ?? '').trim()) ? tournaments.get(Number(String(value).trim())) ?? null : null);

function participate(account, t) {
  if (!t) return { message: 'No such tournament', code: 404 };
  if (t.completed || t.expired || t.round > 0 || t.pairs) return { message: 'Registration is closed', code: 406 };
  if (Date.now() < t.opensAt) return { message: 'Registration has not opened yet', code: 406 };
  if (entrantOf(t, account.id)) return { message: 'You have already joined this tournament', code: 406 };
  if (t.entrants.length >= t.maxPlayer) return { message: 'This tournament is full', code: 406 };
  if (t.feeCents > 0) {
    try {
      ledger.debitWallet(account, t.feeCents, 'rummy_tournament', t.id);
    } catch (err) {
      if (err instanceof ledger.LedgerError) return { message: 'Insufficient Balance', code: 402 };
      throw err;
    }
  }
  t.entrants.push({ id: account.id, human: true, name: account.name });
  return { message: 'Joined', code: 200 };
}

function info(t) {
  const stamp = `${dateOf(t.createdAt)} ${timeOf(t.createdAt)}`;
  const roundAt = (r) => t.startAt + (r - 1) * (clock.roundGapMs + HOUR / 4);
  return {
    id: t.id, registration_start_date: dateOf(t.opensAt), registration_start_time: timeOf(t.opensAt),
    start_date: dateOf(t.startAt), start_time: timeOf(t.startAt), registration_fee: money.toNumber(t.feeCents),
    winning_amount: money.toNumber(t.prizeCents.reduce((a, b) => a + b, 0)), name: t.name, max_player: t.maxPlayer,
    is_mega_tournament: t.type === '7' ? 1 : 0, is_completed: t.completed ? 1 : 0, total_participants: t.entrants.length,
    rounds: Array.from({ length: t.rounds }, (_, i) => ({
      id: t.id * 10 + i + 1, tournament_id: t.id, start_date: dateOf(roundAt(i + 1)), start_time: timeOf(roundAt(i + 1)),
      round: i + 1, winner_user_count: t.maxPlayer / 2 ** (i + 1), table_players_info: '2', deal_info: String(t.deals),
      status: t.round > i + 1 || t.completed ? 1 : 0, added_date: stamp, updated_date: null, isDeleted: 0,
    })),
    prizes: t.prizeCents.map((cents, i) => ({
      id: t.id * 10 + i + 1, tournament_id: t.id, from_position: i + 1, to_position: i + 1, players: '1',
      winning_price: money.shortest(cents), given_in_round: t.rounds, added_date: stamp, updated_date: null, isDeleted: 0,
    })),
  };
}

function winners(t) {
  return t.winners.map((w) => ({
    tournament_id: t.id, amount: money.toNumber(w.cents), user_id: w.entrant.human ? Number(w.entrant.id) : 0,
    total_points: 0, round: t.rounds, position: w.position, is_ticket_win: 0, user_name: w.entrant.name,
    profile_pic: '',
  }));
}

// Before the key check: the client sends the winners request without it. Read-only, public fields only.
function registerOpenRoutes(app) {
  app.get('/api/rummy-tournament/winners/:id', (req, res) => {
    if (!/^\d{1,9}$/.test(req.params.id)) return res.json({ message: 'No such tournament', winners: [], code: 404 });
    const t = tournaments.get(Number(req.params.id));
    if (!t) return res.json({ message: 'No such tournament', winners: [], code: 404 });
    if (!t.completed) return res.json({ message: 'The tournament is not over yet', winners: [], code: 406 });
    res.json({ message: 'Success', winners: winners(t), code: 200 });
  });
}

function registerRoutes(app) {
  app.post('/api/rummy-tournament', accounts.requireSession(), (req, res) => {
    const type = String(req.body.tournament_type_id ?? '').trim();
    const rows = [...tournaments.values()].filter((t) => t.type === type).map((t) => listRow(t, req.account.id));
    res.json({ message: rows.length ? 'Success' : 'No tournaments', tournaments: rows, code: 200 });
  });
  app.post('/api/rummy-tournament/participate', accounts.requireSession(), (req, res) => {
    res.json(participate(req.account, findTournament(req.body.tournament_id)));
  });
  // The client sends only the tournament id here.
  app.post('/api/rummy-tournament/info', (req, res) => {
    const t = findTournament(req.body.tournament_id);
    if (!t) return res.json({ message: 'No such tournament', code: 404 });
    res.json({ message: 'Success', tournament: info(t), code: 200 });
  });
}

// ---- the tables --------------------------------------------------------------------

class TournamentTable extends deals.DealsTable {
  constructor(row, options) {
    super(row, options);
    // A pair with a table is played out there, not settled at the round's start.
    if (row.pair) row.pair.table = this;
  }

  get tournament() {
    return tournaments.get(this.row.tournament_id) ?? null;
  }

  get pair() {
    return this.row.pair;
  }

  // The fee was paid at registration: no boots, no pot.
  takeBoots() {
    this.entrants = this.seats.map((s) => s.user_id);
    this.potCents = 0;
  }

  payPot() {}

  // A robot opponent sits at once; a human one when he takes his seat.
  fillSeats() {
    const { a, b } = this.pair;
    if ((!a.human || !b.human) && this.seats.length < 2) {
      this.seatRobot();
      this.robotEntrant = !a.human ? a : b;
      this.seats[this.seats.length - 1].name = this.robotEntrant.name;
    }
  }

  // The deal waits for the round's start; the seconds go out as "tournament_start_time".
  startWaiting() {
    const t = this.tournament;
    if (this.started || !t) return;
    this.phase = 'waiting';
    const at = t.round === this.row.round ? Date.now() : (this.row.round === 1 ? t.startAt : t.nextRoundAt ?? Date.now());
    this.countdown('wait', Math.max(0, at - Date.now()), (s) => this.pushAll('tournament_start_time', String(s)), () => {
      while (this.seats.length < 2) this.seatRobot(); // an absent opponent is stood in for
      this.deal();
    });
  }

  entrantFor(userId) {
    const { a, b } = this.pair;
    if (a.human && a.id === userId) return a;
    if (b.human && b.id === userId) return b;
    return this.robotEntrant ?? (a.human ? b : a);
  }

  endSeries(lastWinner) {
    super.endSeries(lastWinner);
    const t = this.tournament;
    if (this.seriesWinner && t && !this.pair.winner) decide(t, this.pair, this.entrantFor(this.seriesWinner));
  }

  // Walking out of a round's series loses it, even when nobody is left to finish it.
  leave(userId) {
    super.leave(userId);
    const t = this.tournament;
    if (t && !this.pair.winner && this.entrants.includes(userId)) {
      const loser = this.entrantFor(userId);
      decide(t, this.pair, loser === this.pair.a ? this.pair.b : this.pair.a);
    }
  }

  // A round over stays over; a new series needs the next round's table.
  startGame(userId) {
    if (this.seriesWinner) return { message: 'This round is over', game_id: 0, table_amount: '0', code: 406 };
    return super.startGame(userId);
  }
}

// Get-table: a registered player still in, whose round is near or running, sits at his pair's table.
function findRow(p, account) {
  const t = findTournament(p.tournament_id);
  const no = (message) => ({ refusal: message });
  if (!t) return no('No such tournament');
  const entrant = entrantOf(t, account.id);
  if (!entrant) return no('You have not joined this tournament');
  if (t.completed || t.out.has(entrant.id)) return no('You are out of the tournament');
  const status = statusFor(t, account.id);
  if (status !== 2 && status !== 4) return no('Your round has not started yet');
  const round = t.nextRoundAt !== null ? t.round + 1 : Math.max(1, t.round);
  const pairs = makePairs(t);
  const pair = pairs.find((x) => x.a === entrant || x.b === entrant);
  if (!pair || pair.winner) return no('Your round has not started yet');
  pair.key ??= `T${++ticket}`;
  return { id: pair.key, tournament_id: t.id, round, pair, no_of_players: '2', boot_value: '0.00', deals: String(t.deals) };
}

const refuseSeat = (account, row) => row.refusal ?? null;

function joinable(tables, row) {
  const open = [...tables.values()].find((t) => t.row.id === row.id && !t.closed);
  if (open) return open;
  return null;
}

// The seat's new table once the old one's round is over, or for another tournament.
function released(table, p) {
  return Boolean(table.seriesWinner) || String(table.row.tournament_id) !== String(p.tournament_id ?? '').trim();
}

function messageFor(table, userId) {
  const g = table.game;
  if (!g || g.status !== 2) return 'Success';
  if (!table.seriesWinner) return 'Game Completed';
  const t = table.tournament;
  const won = table.seriesWinner === userId;
  if (!won) return 'You are out of the tournament';
  return t && t.completed ? 'You won the tournament' : `You qualified for round ${table.row.round + 1}`;
}

const tournamentRecords = {
  socketResponse: records.socketResponse,
  statusReply(table, account) {
    const reply = deals.kind.records.statusReply(table);
    const t = table.tournament;
    const userId = account ? account.id : '';
    const g = table.game;
    const dealRound = Math.min(table.dealCount, table.dealsPlayed + (g && g.status === 1 ? 1 : 0)) || 1;
    reply.table_detail = {
      id: Number(table.id), tournament_id: Number(table.row.tournament_id), winner_id: Number(table.seriesWinner) || 0,
      round: table.row.round, total_deal_round: table.dealCount, deal_round: dealRound, start_seat_no: 1,
      added_date: table.createdAt, updated_date: table.createdAt, isDeleted: 0,
    };
    reply.round = table.row.round;
    reply.total_round = t ? t.rounds : table.row.round;
    reply.is_round_completed = table.seriesWinner ? '1' : '0';
    reply.is_tournament_completed = t && t.completed ? '1' : '0';
    reply.game_start_time = '';
    reply.message = messageFor(table, userId);
    reply.next_round_start_time = t && t.nextRoundAt ? shownTime(t.nextRoundAt) : '';
    return reply;
  },
};

// Switches: { type, seconds, fee?, prizes?, name? } starts a tournament; the clock sets the seat lead,
// the round gap, and the deals and rounds of tournaments made from then on.
function controlRoutes(router, { ok, refuse }) {
  router.post('/start', (req, res) => {
    const { type, seconds, fee, prizes, name } = req.body;
    if (!TYPE_IDS.includes(String(type ?? ''))) return refuse(res, `"type" must be ${TYPE_IDS.join(', ')}`);
    if (!(Number.isInteger(seconds) && seconds >= 0 && seconds <= 86400)) return refuse(res, '"seconds" must be 0 to 86400');
    const feeCents = fee === undefined ? 0 : money.parse(String(fee));
    if (feeCents === null || feeCents < 0) return refuse(res, '"fee" must be an amount');
    const prizeCents = (prizes ?? ['100']).map((p) => money.parse(String(p)));
    if (prizeCents.length === 0 || prizeCents.some((c) => c === null || c < 0)) return refuse(res, '"prizes" must be amounts');
    const t = create({ type, name: typeof name === 'string' && name ? name : 'Test Cup', fee: feeCents, prizes: prizeCents, startInMs: seconds * 1000 });
    ok(res, { id: t.id });
  });
  router.post('/clock', (req, res) => {
    for (const [k, v] of Object.entries(req.body)) {
      if (k === 'variant') continue;
      if (!(k in DEFAULT_CLOCK)) return refuse(res, `"${k}" is not a tournament clock (${Object.keys(DEFAULT_CLOCK).join(', ')})`);
      const max = k === 'rounds' ? 4 : k === 'deals' ? 10 : 86400000;
      if (!(Number.isInteger(v) && v >= (k.endsWith('Ms') ? 0 : 1) && v <= max)) return refuse(res, `"${k}" must be a whole number up to ${max}`);
    }
    for (const k of Object.keys(DEFAULT_CLOCK)) if (Number.isInteger(req.body[k])) clock[k] = req.body[k];
    ok(res, { clock: { ...clock } });
  });
}

addSeeder(seed);

module.exports = {
  tournaments, clock, create, participate, listRow, info, winners, statusFor, registerOpenRoutes, TournamentTable,
  kind: {
    namespace: '/rummy_tournament', Table: TournamentTable, findRow, refuseSeat, joinable, released, registerRoutes,
    controlRoutes, host: 'socket', statusPath: '/api/rummy-tournament/status', notSeated: 'You are not seated at a tournament table',
    records: tournamentRecords,
  },
};
