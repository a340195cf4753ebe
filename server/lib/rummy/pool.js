'use strict';

const accounts = require('../accounts');
const money = require('../money');
const ledger = require('../ledger');
const history = require('../history');
const log = require('../log');
const records = require('./records');
const scoring = require('./scoring');
const { Table } = require('./table');

// The pool-rummy dealer: the "/rummy_pool" namespace, its list and status
// routes, and the pool table. A pool game is scored by the points rules into
// each seat's pool score; whoever reaches the pool's limit (101 or 201) is out
// (still seated, no longer dealt); the last one not out takes the pot, the
// boots of everyone who was dealt the pool's first game. Then a new pool waits.

const SEEDED_AT = '2026-01-01 00:00:00';
const POOL_TABLES = [
  ['11', '10.00', '101'], ['12', '50.00', '101'], ['13', '100.00', '201'], ['14', '500.00', '201'],
];

function poolRow([id, boot, point], players) {
  // Passwords and invitation codes stay on the server.
  return {
    id, boot_value: boot, pool_point: point, maximum_blind: '0', chaal_limit: '0', pot_limit: '0', winning_amount: '0',
    name: `Pool ${point}`, founder_id: '0', max_player: players, invitation_code: '', password: '', viewer_status: '0',
    added_date: SEEDED_AT, updated_date: SEEDED_AT, isDeleted: '0', online_members: '0', no_of_players: players,
  };
}

const seatsOf = (value) => (String(value ?? '').trim() === '6' ? '6' : String(value ?? '').trim() === '2' ? '2' : null);

class PoolTable extends Table {
  constructor(row, options) {
    super(row, options);
    this.out = new Set(); // user ids whose pool score reached the limit
    this.entrants = []; // user ids dealt the pool's first game
    this.potCents = 0;
  }

  get poolPoint() {
    return Number(this.row.pool_point) || 101;
  }

  get started() {
    return this.entrants.length > 0;
  }

  // The ledger and history kind of this table's money and games.
  get moneyKind() {
    return 'pool_rummy';
  }

  // People sit as they come; robots fill the table after the pool's wait, never while the switch is off.
  fillSeats() {
    if (!this.switches.robots || this.timers.has('robots') || this.started) return;
    this.after('robots', this.timing.poolRobotMs, () => {
      if (!this.switches.robots || this.started) return;
      while (this.seats.length < this.seatCount) this.seatRobot();
      this.seats.sort((a, b) => Number(a.seat_position) - Number(b.seat_position));
      if (this.phase === 'idle') this.startWaiting();
      this.trigger();
    });
  }

  seat(account) {
    const seat = super.seat(account);
    // The others see the newcomer at once: their waits follow the seats taken.
    this.trigger();
    return seat;
  }

  // The deal waits for two players; the clients' own waits run alone while the switch is off.
  startWaiting() {
    if (this.seats.length < 2) {
      this.phase = 'idle';
      return;
    }
    this.phase = 'waiting';
    log.trace(`pool table ${this.id} phase waiting`);
    this.countdown(
      'wait',
      this.timing.waitMs,
      (s) => {
        if (this.switches.waitTimer) this.pushAll('wait_timer', String(s));
      },
      () => this.deal(),
    );
  }

  leave(userId) {
    super.leave(userId);
    if (!this.closed && this.phase === 'waiting' && this.seats.length < 2) {
      this.clear('wait');
      this.phase = 'idle';
    }
  }

  dealtSeats() {
    if (!this.started) this.takeBoots();
    return this.seats.filter((s) => !this.out.has(s.user_id) && this.entrants.includes(s.user_id));
  }

  // Each entrant's boot goes into the pot at the pool's first deal.
  takeBoots() {
    const boot = money.parse(this.row.boot_value) ?? 0;
    this.entrants = this.seats.map((s) => s.user_id);
    this.potCents = boot * this.entrants.length;
    for (const s of this.seats) {
      if (s.account) {
        try {
          ledger.debitWallet(s.account, boot, this.moneyKind, this.id);
        } catch (err) {
          log.warn(`pool table ${this.id}: boot of ${s.user_id} not taken: ${err.message}`);
        }
      } else {
        s.wallet = money.format((money.parse(s.wallet) ?? 0) - boot);
      }
    }
  }

  // The points rules score the game into each player's running total.
  scoreGame(winnerId) {
    const g = this.game;
    for (const p of g.players) {
      if (p.user_id === winnerId) p.score = 0;
      else if (!p.packed && !p.declaredBack) p.score = scoring.deadwood(p.hand, g.joker);
      p.score = Math.min(p.score, scoring.CAP);
      this.totals.set(p.user_id, (this.totals.get(p.user_id) ?? 0) + p.score);
      p.win = '0.00';
    }
  }

  settle(winnerId) {
    const g = this.game;
    this.scoreGame(winnerId);
    for (const p of g.players) if (this.totals.get(p.user_id) >= this.poolPoint) this.out.add(p.user_id);
    const left = this.entrants.filter((id) => !this.out.has(id) && this.seatOf(id));
    this.poolWinner = left.length <= 1 ? (left[0] ?? winnerId) : '';
    if (this.poolWinner) this.payPot(this.poolWinner);
    for (const p of g.players) {
      if (!p.seat.account) continue;
      history.record('pool_rummy', p.user_id, {
        game_id: String(g.id),
        action: p.user_id === this.poolWinner ? 'won' : this.out.has(p.user_id) ? 'eliminated' : p.packed ? 'packed' : 'played',
        amount: String(p.score),
        user_amount: p.win,
        winning_amount: p.user_id === this.poolWinner ? money.format(this.potCents) : '0.00',
        commission_amount: '0.00',
      });
    }
  }

  payPot(userId) {
    const seat = this.seatOf(userId);
    const player = this.playerOf(userId);
    if (player) player.win = money.format(this.potCents);
    if (!seat) return;
    if (seat.account) ledger.credit(seat.account, 'winning_wallet', this.potCents, this.moneyKind, this.id);
    else seat.wallet = money.format((money.parse(seat.wallet) ?? 0) + this.potCents);
    seat.wallet = seat.account ? seat.account.wallet : seat.wallet;
  }

  // Once the pool is decided its results stay until the new pool waits; a "start-game" deals nothing on.
  startGame(userId) {
    if (!this.poolWinner || this.phase !== 'results') return super.startGame(userId);
    if (!this.seatOf(userId)) return super.startGame(userId);
    return { message: 'Success', game_id: Number(this.upcomingGameId), table_amount: this.row.boot_value, code: 200 };
  }

  afterResults() {
    if (!this.poolWinner) return super.afterResults();
    // The pool is over: scores go back to nothing and a new pool waits for its players.
    this.after('next', this.timing.nextGameMs, () => {
      this.totals.clear();
      this.out.clear();
      this.entrants = [];
      this.potCents = 0;
      this.poolWinner = '';
      this.game = null;
      this.phase = 'idle';
      this.startWaiting();
      this.trigger();
    });
  }
}

// The pool row a get-table names: its id, seat count and boot (compared as a number).
function findRow(p) {
  const players = seatsOf(p.no_of_players);
  const found = POOL_TABLES.find(([id]) => id === String(p.id ?? '').trim());
  if (!players || !found) return null;
  const boot = money.parse(String(p.boot_value ?? '').trim());
  if (boot === null || boot !== money.parse(found[1])) return null;
  return poolRow(found, players);
}

function refuseSeat(account, row) {
  const wallet = money.parse(account.wallet) ?? 0;
  return wallet < (money.parse(row.boot_value) ?? 0) ? 'Insufficient Balance' : null;
}

// A pool that has not dealt yet, of the same row, with a free seat.
function joinable(tables, row) {
  for (const t of tables.values()) {
    if (t.row.id === row.id && t.row.no_of_players === row.no_of_players && !t.started && t.seats.length < t.seatCount) return t;
  }
  return null;
}

function registerRoutes(app, { seated, online }) {
  app.post('/api/RummyPool/get_table_master', accounts.requireSession(), (req, res) => {
    const table = seated.get(req.account.id);
    if (table) {
      const seat = table.seatOf(req.account.id);
      const row = records.pick(
        ['id', 'table_id', 'user_id', 'seat_position', 'added_date', 'updated_date', 'isDeleted', 'name', 'mobile',
          'profile_pic', 'wallet', 'user_type', 'no_of_players', 'boot_value'],
        { ...seat, id: table.row.id, name: req.account.name, wallet: req.account.wallet, no_of_players: table.row.no_of_players, boot_value: table.row.boot_value },
      );
      return res.json({ message: 'You are already at a table', table_data: [row], no_of_players: table.row.no_of_players, code: 205 });
    }
    const players = seatsOf(req.body.no_of_players) ?? '2';
    const rows = POOL_TABLES.map((t) => ({ ...poolRow(t, players), online_members: String(online(t[0])) }));
    res.json({ message: 'Success', table_data: rows, code: 200 });
  });
}

// The pool state: each seat's pool score is its total, the detail names the pool's limit, and a seat left
// between games is reported empty.
const poolRecords = records.builder({ detail: (table) => ({ pool_point: table.row.pool_point }), freeSeats: true });

// Test switches of the pool tables: { robots }, { waitTimer }, { user, score }.
function controlRoutes(router, { seated, ok, refuse, settings }) {
  router.post('/robots', (req, res) => {
    if (typeof req.body.on !== 'boolean') return refuse(res, '"on" must be true or false');
    settings.switches.robots = req.body.on;
    ok(res);
  });
  router.post('/waitTimer', (req, res) => {
    if (typeof req.body.on !== 'boolean') return refuse(res, '"on" must be true or false');
    settings.switches.waitTimer = req.body.on;
    ok(res);
  });
  router.post('/score', (req, res) => {
    const table = seated.get(String(req.body.user ?? ''));
    if (!table) return res.json({ code: 404, message: 'That user is not at a pool table' });
    if (!Number.isInteger(req.body.score) || req.body.score < 0) return refuse(res, '"score" must be a whole number');
    table.totals.set(String(req.body.user), req.body.score);
    ok(res);
  });
}

module.exports = {
  PoolTable, POOL_TABLES, poolRow, findRow,
  kind: {
    namespace: '/rummy_pool', Table: PoolTable, findRow, refuseSeat, joinable, registerRoutes, controlRoutes,
    statusPath: '/api/RummyPool/status', notSeated: 'You are not seated at a pool table', records: poolRecords,
  },
};
