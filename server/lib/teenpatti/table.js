'use strict';

const rules = require('./rules');
const { AVATARS } = require('../pictures');
const log = require('../log');
const money = require('../money');
const ledger = require('../ledger');
const history = require('../history');

// One teen patti table: five seats, the hand on it and the clocks that move the
// hand on. It knows nothing of sockets: it calls `push(userId, event, value)` for
// what a seated player is sent unasked ("trigger", "timer", "slide-show"). Every
// amount is integer hundredths; a person's money moves through the ledger, a
// robot's lives on its seat.

const ROBOT_NAMES = ['Aarav', 'Diya', 'Kabir', 'Meera', 'Rohan', 'Sara', 'Vikram', 'Isha', 'Arjun', 'Neha'];
const TABLE_TYPE = { public: '0', private: '1', custom: '2' };

let nextGameId = 7001;
let nextRowId = 1;
let nextRobotId = 800001;

const stamp = () => new Date().toISOString().slice(0, 19).replace('T', ' ');
const REAL_CLOCK = { setTimeout, clearTimeout, now: () => Date.now() };

function ok(message = 'Success') {
  return { message, code: 200 };
}

function refused(message, code = 403) {
  return { message, code };
}

class Table {
  // kind: "public", "private" or "custom"; code: the id the client is shown and joins by.
  constructor({ id, kind = 'public', rowId = null, bootCents, settings, push, onClose, clock, random, creator = null }) {
    this.id = String(id);
    this.kind = kind;
    this.rowId = rowId;
    this.limits = rules.limitsOf(bootCents);
    this.settings = settings;
    this.push = push ?? (() => {});
    this.onClose = onClose ?? (() => {});
    this.clock = clock ?? REAL_CLOCK;
    this.random = random ?? Math.random;
    this.creator = creator;
    this.seats = []; // { position, user_id, user_type, name, profile_pic, account, walletCents, rowId, added }
    this.hand = null;
    this.hands = 0;
    this.timers = new Map();
    this.createdAt = stamp();
    this.closed = false;
  }

  get timing() {
    return this.settings.timing;
  }

  get switches() {
    return this.settings.switches;
  }

  // ---- clocks ------------------------------------------------------------------

  after(name, ms, fn) {
    this.clear(name);
    const handle = this.clock.setTimeout(() => {
      this.timers.delete(name);
      if (this.closed) return;
      try {
        fn();
      } catch (err) {
        log.error(`teen patti table ${this.id} ${name}:`, err);
      }
    }, Math.max(0, ms));
    this.timers.set(name, handle);
  }

  clear(name) {
    const handle = this.timers.get(name);
    if (handle) this.clock.clearTimeout(handle);
    this.timers.delete(name);
  }

  close() {
    if (this.closed) return;
    this.closed = true;
    for (const handle of this.timers.values()) this.clock.clearTimeout(handle);
    this.timers.clear();
    this.onClose(this);
  }

  // ---- seats -------------------------------------------------------------------

  seatOf(userId) {
    return this.seats.find((s) => s.user_id === String(userId)) ?? null;
  }

  humans() {
    return this.seats.filter((s) => s.user_type !== '1');
  }

  freePosition() {
    for (let p = 1; p <= rules.SEATS; p++) if (!this.seats.some((s) => s.position === p)) return p;
    return 0;
  }

  hasRoom() {
    return this.freePosition() !== 0;
  }

  walletOf(seat) {
    if (!seat.account) return seat.walletCents;
    return ledger.SUB_BALANCES.reduce((sum, key) => sum + ledger.balanceOf(seat.account, key), 0);
  }

  walletText(seat) {
    return seat.account ? seat.account.wallet : money.format(seat.walletCents);
  }

  // Seats the account (a seated one keeps its seat) and robots up to the robot count.
  seat(account) {
    let seat = this.seatOf(account.id);
    if (!seat) {
      const position = this.freePosition();
      if (!position) return null;
      seat = {
        position, user_id: account.id, user_type: '0', name: account.name ?? '', profile_pic: account.profile_pic ?? '',
        account, walletCents: 0, rowId: String(nextRowId++), added: stamp(),
      };
      this.seats.push(seat);
      this.seatRobots();
      this.changed();
    }
    return seat;
  }

  seatRobots() {
    const wanted = this.switches.robots;
    // Seats promised to people who made or joined the table stay free.
    while (this.seats.filter((s) => s.user_type === '1').length < wanted && this.seats.length + this.pendingCount() < rules.SEATS) {
      const n = nextRobotId++;
      this.seats.push({
        position: this.freePosition(), user_id: String(n), user_type: '1', name: ROBOT_NAMES[n % ROBOT_NAMES.length],
        profile_pic: AVATARS[n % AVATARS.length], account: null,
        walletCents: Math.max(1000000, this.limits.boot * 1000), rowId: String(nextRowId++), added: stamp(),
      });
    }
  }

  // Gives the seat up; a player in the hand packs first. The last person out closes the table.
  leave(userId) {
    const seat = this.seatOf(userId);
    if (!seat) return;
    const player = this.playerOf(userId);
    if (player && !player.packed && this.hand.status === 1) this.packPlayer(player, false);
    this.seats = this.seats.filter((s) => s !== seat);
    if (this.humans().length === 0) {
      // Robots alone play nothing: a running hand is shown down between them.
      const h = this.hand;
      if (h && h.status === 1) this.finish(rules.bestOf(this.unpacked(), null), 'no players left');
      if (this.kind === 'public' || this.pendingCount() === 0) return this.close();
    }
    this.changed();
  }

  // Private and custom tables stay open for people who made or joined them and have not sat yet.
  pendingCount() {
    return this.pending ? this.pending() : 0;
  }

  // ---- the hand ------------------------------------------------------------------

  playerOf(userId) {
    return this.hand ? this.hand.players.find((p) => p.user_id === String(userId)) ?? null : null;
  }

  unpacked() {
    return this.hand ? this.hand.players.filter((p) => !p.packed) : [];
  }

  canPay(seat) {
    return this.walletOf(seat) >= this.limits.boot;
  }

  dealable() {
    const able = this.seats.filter((s) => this.canPay(s));
    return able.length >= 2 && able.some((s) => s.user_type !== '1');
  }

  // Answers "start-game": 409 with the hand's id while one runs or once it is dealt.
  startGame(userId) {
    const seat = this.seatOf(userId);
    if (!seat) return { message: 'You are not at this table', game_id: 0, table_amount: '0', code: 403 };
    const running = this.hand && this.hand.status === 1;
    if (running && this.playerOf(userId)) return this.started();
    if (!this.canPay(seat)) return { message: 'Insufficient Coins', game_id: 0, table_amount: '0', code: 406 };
    if (!running && this.dealable()) this.deal();
    if (this.hand && this.hand.status === 1) return this.started();
    return { message: 'Waiting for players', game_id: 0, table_amount: '0', code: 200 };
  }

  started() {
    return { message: 'Game started', game_id: Number(this.hand.id), table_amount: money.format(this.hand.stake), code: 409 };
  }

  deal() {
    this.clear('next');
    const id = String(nextGameId++);
    const dealt = [...this.seats].filter((s) => this.canPay(s)).sort((a, b) => a.position - b.position);
    const deck = this.shuffled();
    const fixed = new Map();
    for (const s of dealt) {
      const hand = this.switches.hands.get(s.user_id);
      if (!hand) continue;
      this.switches.hands.delete(s.user_id);
      // Two fixed hands sharing a card: the later one is dealt from the deck.
      if (!hand.every((c) => deck.includes(c))) continue;
      for (const c of hand) deck.splice(deck.indexOf(c), 1);
      fixed.set(s.user_id, hand);
    }
    const h = {
      id, status: 1, stake: this.limits.boot, pot: 0, log: [], slides: [], pending: null, winner: '',
      started: stamp(), players: [],
    };
    this.hand = h;
    for (const s of dealt) {
      h.players.push({
        rowId: String(nextRowId++), user_id: s.user_id, seat: s, name: s.name, profile_pic: s.profile_pic,
        cards: fixed.get(s.user_id) ?? deck.splice(0, 3), packed: false, seen: false, invest: 0,
      });
    }
    for (const p of h.players) this.pay(p, this.limits.boot, 'boot', false, false);
    // The first turn moves one seat on with every hand.
    this.beginTurn(this.hands++ % h.players.length);
    this.changed();
  }

  shuffled() {
    const deck = rules.deck();
    for (let i = deck.length - 1; i > 0; i--) {
      const j = Math.floor(this.random() * (i + 1));
      [deck[i], deck[j]] = [deck[j], deck[i]];
    }
    return deck;
  }

  // Takes a stake into the pot and logs it; the ledger refuses what a wallet cannot pay.
  pay(player, cents, action, plus, seen) {
    const h = this.hand;
    const seat = player.seat;
    if (seat.account) ledger.debitWallet(seat.account, cents, 'teen_patti', h.id);
    else seat.walletCents -= cents;
    player.invest += cents;
    h.pot += cents;
    h.log.unshift({
      id: String(nextRowId++), game_id: h.id, user_id: player.user_id, action, plus: plus ? '1' : '0', seen: seen ? '1' : '0',
      amount: money.format(cents), points: '0', timeout: '0', added_date: stamp(),
    });
  }

  // ---- turns ---------------------------------------------------------------------

  get turnPlayer() {
    const h = this.hand;
    return h && h.status === 1 ? h.players[h.turn] : null;
  }

  // `robot` false restarts the clock of the same turn (a side show's answer window).
  beginTurn(index, robot = true) {
    const h = this.hand;
    h.turn = index;
    const player = h.players[index];
    const end = this.clock.now() + this.timing.turnMs;
    const tick = () => {
      const left = end - this.clock.now();
      if (left <= 5) {
        this.pushAll('timer', '0');
        return this.timedOut(player);
      }
      this.pushAll('timer', String(Math.ceil(left / 1000)));
      this.after('turn', left % 1000 || 1000, tick);
    };
    tick();
    if (robot && !player.seat.account) this.after('robot', Math.min(this.timing.robotMs, this.timing.turnMs / 3), () => this.robotMove(player));
  }

  timedOut(player) {
    const h = this.hand;
    if (!h || h.status !== 1 || this.turnPlayer !== player) return;
    // A side show left unanswered counts as refused; the asker keeps the seat in the hand.
    if (h.pending) {
      h.pending.status = '2';
      h.pending.updated = stamp();
      h.pending = null;
      return this.passTurn();
    }
    this.packPlayer(player, true);
  }

  // The next unpacked player after the one to act; the hand ends with one left.
  passTurn() {
    const h = this.hand;
    const left = this.unpacked();
    if (left.length <= 1) return this.finish(left[0] ?? null, 'pack');
    for (let k = 1; k <= h.players.length; k++) {
      const i = (h.turn + k) % h.players.length;
      if (!h.players[i].packed) {
        this.beginTurn(i);
        break;
      }
    }
    this.changed();
  }

  packPlayer(player, timeout) {
    const h = this.hand;
    player.packed = true;
    if (timeout) player.timedOut = true;
    // A side show of a player who packs lapses; an asker keeps the turn.
    if (h.pending && (h.pending.user_id === player.user_id || h.pending.prev_id === player.user_id)) {
      h.pending.status = '2';
      h.pending = null;
    }
    const left = this.unpacked();
    if (left.length <= 1) return this.finish(left[0] ?? null, 'pack');
    if (this.turnPlayer === player) return this.passTurn();
    // A robot whose side show lapsed moves on by itself.
    const mover = this.turnPlayer;
    if (mover && !mover.seat.account && !this.timers.has('robot')) {
      this.after('robot', Math.min(this.timing.robotMs, this.timing.turnMs / 3), () => this.robotMove(mover));
    }
    this.changed();
  }

  // ---- moves (each answers the record its event replies with) ---------------------

  // The player to act, or the refusal of a move by anybody else.
  mover(userId) {
    const h = this.hand;
    if (!h || h.status !== 1) return { error: refused('No hand is running') };
    const player = this.playerOf(userId);
    if (!player || player.packed) return { error: refused('You are not playing this hand') };
    if (this.turnPlayer !== player) return { error: refused('It is not your turn') };
    if (h.pending) return { error: refused('A side show is waiting for its answer') };
    return { player };
  }

  see(userId) {
    const h = this.hand;
    const player = this.playerOf(userId);
    if (!h || h.status !== 1 || !player || player.packed) return refused('You are not playing this hand');
    if (!player.seen) {
      player.seen = true;
      this.changed();
    }
    return ok();
  }

  chaal(userId, plus) {
    const { player, error } = this.mover(userId);
    if (error) return error;
    const cost = rules.chaalCost(this.hand.stake, player.seen, plus, this.limits);
    if (this.walletOf(player.seat) < cost.amount) return { message: 'Insufficient Coins', code: 406 };
    this.hand.stake = cost.stake;
    this.pay(player, cost.amount, 'chaal', plus, player.seen);
    if (this.potFull(player)) return ok();
    this.passTurn();
    return ok();
  }

  // A pot at its limit is shown down among everyone still in.
  potFull(player) {
    if (this.hand.pot < this.limits.potLimit) return false;
    this.finish(rules.bestOf(this.unpacked(), player.user_id), 'pot limit');
    return true;
  }

  pack(userId) {
    const { player, error } = this.mover(userId);
    if (error) return error;
    this.packPlayer(player, false);
    return ok();
  }

  show(userId) {
    const { player, error } = this.mover(userId);
    if (error) return error;
    const left = this.unpacked();
    if (left.length !== 2) return refused('A show needs exactly two players left', 405);
    const amount = rules.chaalCost(this.hand.stake, player.seen, false, this.limits).amount;
    if (this.walletOf(player.seat) < amount) return { message: 'Insufficient Coins', code: 406 };
    this.pay(player, amount, 'show', false, player.seen);
    const other = left.find((p) => p !== player);
    this.finish(rules.showWinner(player, other), 'show');
    return ok();
  }

  // A side show asked of `prevId` as the client names it: both seen, three or more still in.
  sideShow(userId, prevId) {
    const { player, error } = this.mover(userId);
    if (error) return error;
    const h = this.hand;
    const asked = this.playerOf(prevId);
    if (this.unpacked().length < 3) return refused('A side show needs three or more players left', 405);
    if (!player.seen) return refused('See your cards before asking for a side show', 405);
    if (!asked || asked === player) return refused('That player is not in this hand', 405);
    if (asked.packed) return refused('That player has packed', 405);
    if (!asked.seen) return refused('That player is playing blind', 405);
    const amount = rules.chaalCost(h.stake, true, false, this.limits).amount;
    if (this.walletOf(player.seat) < amount) return { message: 'Insufficient Coins', code: 406 };
    this.pay(player, amount, 'side show', false, true);
    if (this.potFull(player)) return ok();
    const slide = {
      id: String(nextRowId++), user_id: player.user_id, prev_id: asked.user_id, game_id: h.id, status: '0',
      added: stamp(), updated: stamp(), name: player.name,
    };
    h.slides.push(slide);
    h.pending = slide;
    if (asked.seat.account) {
      this.beginTurn(h.turn, false);
      this.push(asked.user_id, 'slide-show', slide.id);
      this.changed();
    } else {
      // A robot answers at once: it always accepts.
      this.settleSideShow(slide, true);
    }
    return ok();
  }

  answerSideShow(userId, slideId, type) {
    const h = this.hand;
    const slide = h && h.status === 1 ? h.pending : null;
    if (!slide || slide.prev_id !== String(userId)) return refused('No side show is waiting for your answer');
    if (String(slideId) !== slide.id) return refused('That side show is not the one waiting');
    if (type !== '1' && type !== '0') return refused('"type" must be 1 or 0', 400);
    this.settleSideShow(slide, type === '1');
    return ok();
  }

  // Accepted: the weaker hand packs (a tie packs the asker); either way the turn moves on.
  settleSideShow(slide, accepted) {
    const h = this.hand;
    h.pending = null;
    slide.status = accepted ? '1' : '2';
    slide.updated = stamp();
    if (accepted) {
      const asker = this.playerOf(slide.user_id);
      const asked = this.playerOf(slide.prev_id);
      const winner = rules.showWinner(asker, asked);
      const loser = winner === asker ? asked : asker;
      loser.packed = true;
    }
    this.passTurn();
  }

  // ---- robots --------------------------------------------------------------------

  robotMove(player) {
    const h = this.hand;
    if (!h || h.status !== 1 || this.turnPlayer !== player || h.pending) return;
    const mode = this.switches.robotMoves;
    const target = this.sideShowTarget(player);
    if (target) {
      player.seen = true;
      const res = this.sideShow(player.user_id, target.user_id);
      if (res.code === 200) return;
    }
    const r = this.random();
    if (mode === 'pack') return void this.pack(player.user_id);
    if (mode === 'mixed') {
      if (!player.seen && r < 0.3) player.seen = true;
      const weak = rules.labelOf(player.cards) === 'HIGH CARD';
      if (player.seen && weak && r < 0.2) return void this.pack(player.user_id);
      if (player.seen && this.unpacked().length === 2 && r > 0.75 && this.show(player.user_id).code === 200) return;
    }
    const res = this.chaal(player.user_id, mode === 'mixed' && r > 0.9);
    if (res.code !== 200) this.pack(player.user_id);
  }

  // A person this robot was told to ask for a side show, when the hand allows one.
  sideShowTarget(robot) {
    const asks = this.switches.sideShows;
    for (const [userId, ask] of asks) {
      const p = this.playerOf(userId);
      if (!p || p.packed || !p.seen || p === robot || this.unpacked().length < 3) continue;
      if (--ask.remaining <= 0) asks.delete(userId);
      return p;
    }
    return null;
  }

  // ---- the end of a hand ----------------------------------------------------------

  finish(winner, why) {
    const h = this.hand;
    if (!h || h.status !== 1) return;
    this.clear('turn');
    this.clear('robot');
    h.status = 2;
    h.pending = null;
    h.ended = stamp();
    if (winner) {
      h.winner = winner.user_id;
      const seat = winner.seat;
      try {
        if (seat.account) ledger.credit(seat.account, 'winning_wallet', h.pot, 'teen_patti', h.id);
        else seat.walletCents += h.pot;
      } catch (err) {
        log.error(`teen patti table ${this.id}: the pot of hand ${h.id} was not paid: ${err.message}`);
      }
    }
    log.trace(`teen patti table ${this.id} hand ${h.id} over (${why}): ${h.winner || 'nobody'} takes ${money.format(h.pot)}`);
    for (const p of h.players) {
      if (!p.seat.account) continue;
      history.record('teen_patti', p.user_id, {
        game_id: h.id,
        invest: money.format(p.invest),
        winning_amount: p === winner ? money.format(h.pot) : '0.00',
        admin_commission: '0.00',
        table_type: TABLE_TYPE[this.kind],
      });
    }
    this.after('next', this.timing.nextHandMs, () => {
      if (this.hand === h && this.dealable()) this.deal();
    });
    this.changed();
  }

  // ---- pushes ------------------------------------------------------------------

  pushAll(event, value) {
    for (const s of this.humans()) this.push(s.user_id, event, value);
  }

  changed() {
    if (this.closed) return;
    this.pushAll('trigger', this.hand ? this.hand.id : 'call_status');
  }
}

module.exports = { Table, TABLE_TYPE };
