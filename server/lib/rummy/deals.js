'use strict';

const accounts = require('../accounts');
const money = require('../money');
const history = require('../history');
const log = require('../log');
const records = require('./records');
const pool = require('./pool');

// The deals-rummy dealer: the "/rummy_deal" namespace, its list and status
// routes, and the deals table. Two players sit and wait as at a pool table; the
// boots go into the pot at the first deal; each deal is scored by the points
// rules into a running total, one `points` row per player and deal. After the
// last deal the lowest total (a tie goes to the last deal's winner) takes the
// pot. A player who leaves during the series forfeits it.

const SEEDED_AT = '2026-01-01 00:00:00';
// Row id, boot, deals in a series.
const DEAL_TABLES = [['21', '10.00', 2], ['22', '50.00', 2], ['23', '100.00', 3]];
const ENTRY_KEYS = [
  'id', 'table_id', 'user_id', 'seat_position', 'total_points', 'card', 'card_position', 'added_date', 'updated_date',
  'isDeleted', 'name', 'mobile', 'profile_pic', 'wallet', 'user_type', 'fcm', 'boot_value', 'online_members',
];
const SEATS = '2';

function dealRow([id, boot, deals]) {
  return { id, boot_value: boot, no_of_players: SEATS, deals: String(deals), added_date: SEEDED_AT, updated_date: SEEDED_AT, isDeleted: '0' };
}

// A list row: the table's id, boot and seat count; the personal fields stay empty.
function listEntry(row) {
  return records.pick(ENTRY_KEYS, { id: row.id, boot_value: row.boot_value, online_members: SEATS, added_date: SEEDED_AT, updated_date: SEEDED_AT, isDeleted: '0' });
}

class DealsTable extends pool.PoolTable {
  constructor(row, options) {
    super(row, options);
    this.resetSeries();
  }

  get moneyKind() {
    return 'deal_rummy';
  }

  resetSeries() {
    this.totals.clear();
    this.entrants = [];
    this.potCents = 0;
    this.pointRows = [];
    this.dealsPlayed = 0;
    this.seriesWinner = '';
    this.dealCount = this.switches.deals ?? (Number(this.row.deals) || 2);
  }

  // Entrants still at the table: a series needs two of them to go on.
  seatedEntrants() {
    return this.entrants.filter((id) => this.seatOf(id));
  }

  settle(winnerId) {
    const g = this.game;
    this.scoreGame(winnerId);
    this.dealsPlayed += 1;
    for (const p of g.players) {
      this.pointRows.push({
        game_id: String(g.id),
        user_id: p.user_id,
        points: String(p.score),
        total_points: String(this.totals.get(p.user_id) ?? 0),
        name: p.seat.account ? p.seat.account.name : p.seat.name,
      });
    }
    if (this.dealsPlayed >= this.dealCount || this.seatedEntrants().length < 2) this.endSeries(winnerId);
    for (const p of g.players) {
      if (!p.seat.account) continue;
      history.record('deal_rummy', p.user_id, {
        game_id: String(g.id),
        action: p.user_id === this.seriesWinner ? 'won' : p.user_id === winnerId ? 'won deal' : p.packed ? 'packed' : 'lost',
        amount: String(p.score),
        user_amount: p.win,
        winning_amount: p.user_id === this.seriesWinner ? money.format(this.potCents) : '0.00',
        commission_amount: '0.00',
      });
    }
  }

  // The lowest total of those still seated wins; on a tie the last deal's winner, else the first seated.
  endSeries(lastWinner) {
    const left = this.seatedEntrants();
    if (left.length === 0) return;
    const total = (id) => this.totals.get(id) ?? 0;
    const lowest = Math.min(...left.map(total));
    const tied = left.filter((id) => total(id) === lowest);
    this.seriesWinner = tied.includes(lastWinner) ? lastWinner : tied[0];
    log.trace(`deals table ${this.id} series won by ${this.seriesWinner}`);
    this.payPot(this.seriesWinner);
  }

  // The next deal follows "start-game" or, when no client asks, a clock longer than the clients' countdown.
  afterResults() {
    if (this.seriesWinner) return;
    this.after('next', this.timing.dealsNextMs, () => this.deal());
  }

  // After the series a seated player's "start-game" opens a new one, which waits for its players again.
  startGame(userId) {
    if (this.seatOf(userId) && this.seriesWinner && this.phase === 'results') {
      this.resetSeries();
      this.game = null;
      this.phase = 'idle';
      this.startWaiting();
      this.trigger();
      return { message: 'Success', game_id: Number(this.upcomingGameId), table_amount: this.row.boot_value, code: 200 };
    }
    return super.startGame(userId);
  }

  // Leaving between two deals forfeits the series to the one who stays.
  leave(userId) {
    super.leave(userId);
    if (this.closed || !this.started || this.seriesWinner || this.phase !== 'results') return;
    if (this.seatedEntrants().length >= 2) return;
    this.clear('next');
    this.endSeries('');
    this.trigger();
  }
}

function findRow(p) {
  const found = DEAL_TABLES.find(([id]) => id === String(p.Id ?? '').trim());
  if (!found) return null;
  const boot = money.parse(String(p.boot_value ?? '').trim());
  if (boot === null || boot !== money.parse(found[1])) return null;
  return dealRow(found);
}

// The state with the series: the winner once it is over ("0" before), and every finished deal's points.
const dealRecords = {
  socketResponse: records.socketResponse,
  statusReply(table) {
    const reply = records.statusReply(table);
    reply.table_winner_id = table.seriesWinner || '0';
    reply.points = table.pointRows.map((r) => ({ ...r }));
    reply.table_detail.deals = String(table.dealCount);
    return reply;
  },
};

function registerRoutes(app, { seated }) {
  app.post('/api/RummyDeal/get_table_master', accounts.requireSession(), (req, res) => {
    const rows = DEAL_TABLES.map(dealRow);
    const table = seated.get(req.account.id);
    if (table) {
      const own = rows.find((r) => r.id === table.row.id) ?? table.row;
      const ordered = [own, ...rows.filter((r) => r !== own)];
      return res.json({ message: 'You are already at a table', table_data: ordered.map(listEntry), code: 205 });
    }
    res.json({ message: 'Success', table_data: rows.map(listEntry), code: 200 });
  });
}

// The pool's switches, and { count, user? }: the deals of a series (a user's own table, else every series from now).
function controlRoutes(router, context) {
  pool.kind.controlRoutes(router, context);
  const { seated, ok, refuse, settings } = context;
  router.post('/deals', (req, res) => {
    const { count, user } = req.body;
    if (!(count === null && user === undefined) && !(Number.isInteger(count) && count >= 1 && count <= 10)) {
      return refuse(res, '"count" must be 1 to 10 (null without "user" restores the rows\' own)');
    }
    if (user === undefined) {
      settings.switches.deals = count;
      return ok(res);
    }
    const table = seated.get(String(user));
    if (!table) return res.json({ code: 404, message: 'That user is not at a deals table' });
    table.dealCount = count;
    ok(res);
  });
}

module.exports = {
  DealsTable, DEAL_TABLES, dealRow, findRow, listEntry,
  kind: {
    namespace: '/rummy_deal', Table: DealsTable, findRow, refuseSeat: pool.kind.refuseSeat, joinable: pool.kind.joinable,
    registerRoutes, controlRoutes, statusPath: '/api/RummyDeal/status', notSeated: 'You are not seated at a deals table',
    records: dealRecords,
  },
};
