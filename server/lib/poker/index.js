'use strict';

/**
 * Puts accounts at tables and routes their moves. A "table-users" event checks the session, the
 * blind and the wallet, takes a seat through seatAt and records the table in seated; later moves
 * find that table through actor and call its methods. Two maps hold the state: tables has the open
 * tables by id, and seated leads from a user id to the table that user sits at. A table leaves
 * tables through its onEmpty callback, while seated is cleared by "leave-table", so both must be
 * kept in step.
 */
const { createRouter } = require('../http');
const { addSeeder } = require('../state');
const accounts = require('../accounts');
const { createHub, createSettings } = require('../seated');
const money = require('../money');
const { PokerTable, SEATS, UNIT } = require('./table');
const hands = require('./hands');

// The hold'em tables: the list and status routes on the admin host, the
// "/poker" namespace on the socket host and the test switches under
// /__control/poker. One table per blind level is filled before another opens.

const SEEDED_AT = '2026-01-01 00:00:00';
/**
 * Amounts are strings in whole units. The limits are derived: blinds of 5 and 10 with a boot of
 * 500 give maximum_blind 640, chaal_limit 5000 and pot_limit 50000. PokerTable bets by blind_1 and
 * blind_2 and only copies the limits into its status reply.
 */
const LEVELS = [
  ['1', '1', '2', '100', 'Goa', 'poker_table_1.png'],
  ['2', '5', '10', '500', 'Macau', 'poker_table_2.png'],
  ['3', '25', '50', '2500', 'Monaco', 'poker_table_3.png'],
  ['4', '100', '200', '10000', 'Las Vegas', 'poker_table_4.png'],
].map(([id, blind1, blind2, boot, city, image]) => ({
  id, boot_value: boot, city, image, image_bg: image, blind_1: blind1, blind_2: blind2,
  maximum_blind: String(Number(blind2) * 64), chaal_limit: String(Number(boot) * 10), pot_limit: String(Number(boot) * 100),
  added_date: SEEDED_AT, updated_date: SEEDED_AT, isDeleted: '0', online_members: '0',
}));

// Clocks for tests: a turn's length and a robot's think time.
const CLOCKS = { turnMs: ['VANTORA_POKER_TURN_MS', 30000], robotMs: ['VANTORA_POKER_ROBOT_MS', 1500] };
/**
 * The wallet is in whole units; seatAt turns 500 into 50000 hundredths.
 */
const DEFAULT_ROBOTS = { count: 2, wallet: 500 };
// holes: per seat position a pair of codes; board: the five board cards, in dealing order.
const settings = createSettings(CLOCKS, () => ({ robots: { ...DEFAULT_ROBOTS }, holes: null, board: null }));
const hub = createHub({ label: 'poker', settings, pushed: ['trigger', 'poker_timer'] });
const { seated, reply, actor } = hub;
const MOVES = ['start-game', 'chaal', 'pack-game'];

const tables = new Map(); // table id -> PokerTable
/**
 * Not set back by the seeder below, so a new table does not take the id of one closed in a reset.
 */
let nextTableId = 301;

// Each table is closed before the map is cleared: a table merely dropped would keep its turn
// timers and go on pushing to its players.
addSeeder(() => {
  for (const t of tables.values()) t.close();
  tables.clear();
  hub.reset();
  settings.reset();
});

/**
 * Compares text, so 5 and " 5 " both find the second level while "5.0" finds none. A missing blind
 * gives null.
 */
const levelOf = (blind) => LEVELS.find((l) => l.blind_1 === String(blind ?? '').trim()) ?? null;

// A seat at a table of that level with room, or at a new one whose robots sit down after the player.
function seatAt(level, account) {
  for (const t of tables.values()) {
    // Levels are compared by identity, which holds because levelOf returns the LEVELS entry
    // itself.
    if (t.level === level && t.seats.includes(null) && t.humans().length > 0) return t.seatPlayer(account) ? t : null;
  }
  const table = new PokerTable(nextTableId++, level, {
    settings,
    push: hub.pushTo,
    onEmpty: (t) => tables.delete(t.id),
  });
  // seatPlayer takes the lowest free position, so the player gets 0 and the robots 1 onwards.
  table.seatPlayer(account);
  const { count, wallet, wallets = [] } = settings.switches.robots;
  // At most five robots, which leaves the player's seat out of the count. With count 2, wallet 500
  // and wallets [200], the first robot gets 20000 hundredths and the second 50000.
  for (let i = 0; i < Math.min(count, SEATS - 1); i++) table.seatRobots(1, (wallets[i] ?? wallet) * UNIT);
  // The key is table.id, the string PokerTable makes of the number; onEmpty and the status route
  // look it up as a string too.
  tables.set(table.id, table);
  return table;
}

/**
 * Counts robots as well as people, since seated() lists both.
 */
function online(level) {
  let n = 0;
  for (const t of tables.values()) if (t.level === level) n += t.seated().length;
  return String(n);
}

const NOT_SEATED = { message: 'You are not at a table', code: 403 };

function registerNamespace(io, ctx) {
  hub.attach(io, ctx, {
    namespace: '/poker',
    joins: ['table-users'],
    refuse: (socket, event) => reply(socket, event, { message: 'Your session has ended', code: 403 }),
    connected: (socket, on) => {
      on('table-users', (p) => {
        const refuse = (message) => reply(socket, 'table-users', { message, table_data: [], code: 406 });
        const account = accounts.sessionOf({ user_id: p.user_id, token: p.token });
        if (!account) return refuse('Invalid user id or token');
        // An account that already has a table goes back to it without the blind and wallet checks,
        // so a player who has lost most of the money can still rejoin.
        let table = seated.get(account.id);
        if (!table) {
          const level = levelOf(p.blind_1);
          if (!level) return refuse('No poker table has that blind');
          const wallet = money.parse(account.wallet) ?? 0;
          // Both sides are in hundredths: a boot of 500 asks for a wallet of at least 50000.
          if (wallet < Number(level.boot_value) * UNIT) return refuse(`You need at least ${level.boot_value} in your wallet to sit at this table`);
          table = seatAt(level, account);
          if (!table) return refuse('The table is full');
          seated.set(account.id, table);
        }
        hub.bind(socket, account, p.token);
        reply(socket, 'table-users', { message: 'Success', table_data: table.seated().map((s) => table.allUser(s)), code: 200 }, () => table.trigger());
      });

      // Wraps a move so that the player comes from actor and not from the payload alone. A reply
      // from refusedBySwitch stops the move: run is not called, and the table stays as it was.
      const move = (event, run) =>
        on(event, (p) => {
          const who = actor(socket, p);
          if (!who) return reply(socket, event, NOT_SEATED);
          reply(socket, event, hub.refusedBySwitch(socket, event) ?? run(who, p));
        });
      move('start-game', (who) => who.table.startGame(who.userId));
      move('chaal', (who, p) => who.table.act(who.userId, p));
      // Passes no timeout flag, so pack refuses a player whose turn it is not.
      move('pack-game', (who) => who.table.pack(who.userId));

      on('leave-table', (p) => {
        const who = actor(socket, p);
        if (who) {
          // leave frees only the seat at the table. Without this delete the account would still
          // count as seated, and the table list would go on answering 205.
          seated.delete(who.userId);
          who.table.leave(who.userId);
        }
        // Also the answer for someone who was at no table, so leaving twice does no harm.
        reply(socket, 'leave-table', { message: 'Success', table_data: [], code: 200 });
      });
    },
  });
}

function registerRoutes(app) {
  app.post('/api/poker/get_table_master', (req, res) => {
    const account = accounts.sessionOf(req.body);
    if (!account) return res.json({ table_data: [], message: 'Invalid user id or token', code: 406 });
    if (seated.has(account.id)) return res.json({ table_data: [], message: 'You are already at a table', code: 205 });
    res.json({ table_data: LEVELS.map((l) => ({ ...l, online_members: online(l) })), code: 200 });
  });

  app.post('/api/poker/status', (req, res) => {
    const account = accounts.sessionOf(req.body);
    const askedId = String(req.body.user_id ?? '');
    // The table of the named user comes first, whatever the session; poker_table_id counts only
    // when that user sits nowhere.
    const table = seated.get(askedId) ?? tables.get(String(req.body.poker_table_id ?? ''));
    if (!table) return res.json({ table_users: [], message: 'You are not at a table', code: 403 });
    // The account is passed only if it sits at this very table. Otherwise the viewer is null and
    // status shows no private cards.
    res.json(table.status(account && seated.get(account.id) === table ? account : null, askedId));
  });
}

function controlRouter() {
  const router = createRouter();
  const ok = (res, extra = {}) => res.json({ code: 200, message: 'OK', ...extra });
  const refuse = (res, message) => res.json({ code: 400, message });

  hub.registerControls(router, { ok, refuse, moves: MOVES });

  // { count, wallet, wallets }: robots seated at each table opened from now on, and their money in whole units
  // (`wallets` one amount per robot in seat order, the rest `wallet`).
  router.post('/robots', (req, res) => {
    const { count, wallet, wallets } = req.body;
    const units = (v) => Number.isInteger(v) && v > 0;
    if (!(Number.isInteger(count) && count >= 0 && count < SEATS)) return refuse(res, `"count" must be 0 to ${SEATS - 1}`);
    if (wallet !== undefined && !units(wallet)) return refuse(res, '"wallet" must be a whole number of units');
    if (wallets !== undefined && !(Array.isArray(wallets) && wallets.every(units))) return refuse(res, '"wallets" must list whole numbers of units');
    // The switch is replaced whole: a request without wallet goes back to 500, not to the amount
    // set before.
    settings.switches.robots = { count, wallet: wallet ?? DEFAULT_ROBOTS.wallet, wallets: wallets ?? [] };
    ok(res);
  });

  // { holes: [[c1, c2] or null per seat position], board: [five codes] } for every deal from now on; {} clears.
  router.post('/cards', (req, res) => {
    const { holes, board } = req.body;
    // parse throws on a bad rank but lets any suit through, so the suit is tested here, in lower
    // case only.
    const valid = (c) => {
      try {
        hands.parse(c);
        return hands.SUITS.includes(String(c).slice(0, 2));
      } catch {
        return false;
      }
    };
    if (holes != null && !(Array.isArray(holes) && holes.every((h) => h === null || (Array.isArray(h) && h.length === 2 && h.every(valid))))) {
      return refuse(res, '"holes" must list a pair of card codes (or null) per seat');
    }
    if (board != null && !(Array.isArray(board) && board.length <= 5 && board.every(valid))) return refuse(res, '"board" must be up to five card codes');
    // Null seats are dropped first. Holes [["rpa", "bla"], null] with board ["rpa"] make three
    // codes but two distinct ones, and are refused.
    const all = [...(holes ?? []).flat().filter(Boolean), ...(board ?? [])];
    if (new Set(all).size !== all.length) return refuse(res, 'a card is named twice');
    settings.switches.holes = holes ?? null;
    settings.switches.board = board ?? null;
    ok(res);
  });

  // Shows every player's cards, unlike the status route. The game is null before the first hand,
  // and a finished hand stays until the next deal.
  router.get('/table', (req, res) => {
    const table = seated.get(String(req.query.user ?? ''));
    if (!table) return ok(res, { table: null });
    const g = table.game;
    ok(res, {
      table: {
        id: table.id, button: table.button,
        seats: table.seated().map((s) => ({ user_id: s.user_id, seat_position: s.seat_position, user_type: s.user_type, wallet: table.stackOf(s) / UNIT })),
        game: g && { id: g.id, status: g.status, round: g.round, to_act: g.toAct?.user_id ?? '', pot: money.format(g.pot),
          players: g.players.map((p) => ({ user_id: p.user_id, cards: p.cards, put: money.format(p.put), won: money.format(p.won), packed: p.packed, all_in: p.allIn })) },
      },
    });
  });
  return router;
}

module.exports = { registerNamespace, registerRoutes, controlRouter, tables, seated, LEVELS };
