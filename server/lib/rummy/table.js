'use strict';

/**
 * Runs a game of rummy from seating to payout as a chain of named timers. `seat` starts a waiting
 * countdown, `deal` builds the game object, and turns then pass through `startTurn` and `nextTurn`
 * until fewer than two players are unpacked or a declaration holds; `finish` settles the result
 * and sets the clock for the next deal. Methods share `phase`, which decides the moves accepted,
 * and `game`, which stays in place through the results until the next deal replaces it. Player
 * requests answer with a message and a code, while state changes are announced to seated humans
 * through `push`.
 */
const cards = require('./cards');
const scoring = require('./scoring');
const robots = require('./robots');
const config = require('./config');
const { AVATARS } = require('../pictures');
const log = require('../log');
const history = require('../history');
const money = require('../money');
const ledger = require('../ledger');

// One rummy table: its seats, the game on it and the clocks that move the game
// on. It knows nothing of sockets: it calls `push(userId, event, value)` for
// what a seated player is sent unasked. As it stands it is the points table;
// another kind overrides the steps that differ: `fillSeats` (who sits beside
// the player), `dealtSeats` (who is dealt), `settle` (what a finished game
// pays and records) and `afterResults` (what follows the results).

const ROBOT_NAMES = ['Aarav', 'Diya', 'Kabir', 'Meera', 'Rohan', 'Sara', 'Vikram', 'Isha', 'Arjun', 'Neha'];
const HAND_SIZE = 13;

/**
 * These counters are shared by every table in the process and start over when it restarts. Ids are
 * handed out as text, and lookups compare text.
 */
let nextTableId = 101;
let nextGameId = 5001;
let nextRobotId = 900001;
let nextRowId = 1;

/**
 * UTC cut to whole seconds: the first 19 characters of the ISO form, with a space in place of the
 * "T".
 */
const now = () => new Date().toISOString().slice(0, 19).replace('T', ' ');

function refusal(message, extra = {}) {
  return { message, code: 406, ...extra };
}

/**
 * `seats` is who sits here now, while `game.players` is who was dealt. Each player keeps a
 * reference to their seat, so someone who leaves in mid-game is still scored and paid from
 * `game.players`.
 */
class Table {
  constructor(row, { push, onClose, random, settings } = {}) {
    this.id = String(nextTableId++);
    // The kind's clocks and test switches.
    this.settings = settings ?? config.defaults;
    this.row = row;
    this.push = push ?? (() => {});
    this.onClose = onClose ?? (() => {});
    this.random = random;
    this.seats = [];
    this.game = null;
    this.phase = 'idle'; // idle, waiting, playing, declaring, declare-back, results
    this.timers = new Map();
    this.totals = new Map();
    this.lastWinner = '';
    // Reserved ahead of the deal so that `startGame` can name the next game before it exists;
    // `deal` uses this id and reserves another.
    this.upcomingGameId = String(nextGameId++);
    this.createdAt = now();
    this.closed = false;
  }

  get timing() {
    return this.settings.timing;
  }

  get switches() {
    return this.settings.switches;
  }

  get seatCount() {
    // The row's count may be text: "6" gives 6, while an empty, zero or non-numeric value gives 2.
    return Number(this.row.no_of_players) || 2;
  }

  seatOf(userId) {
    return this.seats.find((s) => s.user_id === String(userId)) ?? null;
  }

  humans() {
    // User type "1" marks a robot; anything else counts as human. Only humans are pushed to, and a
    // table without them is closed.
    return this.seats.filter((s) => s.user_type !== '1');
  }

  // ---- clocks ------------------------------------------------------------------

  after(name, ms, fn) {
    // One timer per name: setting a name again cancels the earlier one, so a stale step cannot
    // fire beside its replacement.
    this.clear(name);
    const handle = setTimeout(() => {
      // The entry goes before `fn` runs, because `fn` often sets a new timer under the same name
      // and a later delete would lose its handle.
      this.timers.delete(name);
      if (this.closed) return;
      try {
        fn();
      } catch (err) {
        // An error is logged here, since nothing above a timer callback would catch it and it
        // could end the process.
        log.error(`rummy table ${this.id} ${name}:`, err);
      }
    }, Math.max(0, ms));
    this.timers.set(name, handle);
  }

  clear(name) {
    const handle = this.timers.get(name);
    if (handle) clearTimeout(handle);
    this.timers.delete(name);
  }

  // Pushes the whole seconds left, on every second and at the end.
  countdown(name, ms, tick, done) {
    // Time left is measured against a fixed end, so late timers do not add up to a longer
    // countdown.
    const end = Date.now() + ms;
    const step = () => {
      const left = end - Date.now();
      // A timer may fire slightly early; up to 5 ms left counts as the end, which avoids one more
      // tick of 1 just before the 0.
      if (left <= 5) {
        tick(0);
        return done();
      }
      tick(Math.ceil(left / 1000));
      // The first wait takes off the odd milliseconds, later ones a full second. With 12300 ms
      // left it pushes 13 and waits 300 ms; at 12000 the remainder is 0, so it pushes 12 and waits
      // 1000 ms.
      this.after(name, Math.min(left, left % 1000 || 1000), step);
    };
    step();
  }

  close() {
    // Set before the timers are cleared: should a callback be set later by a call still under way,
    // `after` sees the flag and skips it.
    this.closed = true;
    for (const handle of this.timers.values()) clearTimeout(handle);
    this.timers.clear();
    this.onClose(this);
  }

  // ---- seats -------------------------------------------------------------------

  seatRecord(values) {
    return {
      id: String(nextRowId++),
      table_id: this.id,
      user_id: String(values.user_id),
      seat_position: String(values.seat_position),
      added_date: now(),
      updated_date: now(),
      isDeleted: '0',
      name: values.name ?? '',
      mobile: values.mobile ?? '',
      profile_pic: values.profile_pic ?? '',
      wallet: values.wallet ?? '0.00',
      user_type: values.user_type,
    };
  }

  /**
   * The lowest position not taken, counted from 1, so a leaver's place is the next one filled when
   * it is lowest. Returns 0 when the table is full.
   */
  freePosition() {
    for (let p = 1; p <= this.seatCount; p++) if (!this.seats.some((s) => Number(s.seat_position) === p)) return p;
    return 0;
  }

  // Seats the player and fills the other seats with robots.
  seat(account) {
    // A player who is already seated gets the same seat back, so joining twice does not take two
    // places. Null means no position is free.
    let seat = this.seatOf(account.id);
    if (!seat) {
      const position = this.freePosition();
      if (position === 0) return null;
      seat = this.seatRecord({ ...account, user_id: account.id, seat_position: position, user_type: '0' });
      // The record holds text taken at seating time; the account itself is kept as well, for later
      // wallet readings and for settlement.
      seat.account = account;
      this.seats.push(seat);
    }
    this.fillSeats();
    // New seats are pushed at the end, so they are sorted by position here. The next deal copies
    // this order, and it becomes the order of turns.
    this.seats.sort((a, b) => Number(a.seat_position) - Number(b.seat_position));
    if (this.phase === 'idle') this.startWaiting();
    return seat;
  }

  // The points table fills every free seat with a robot at once.
  fillSeats() {
    while (this.seats.length < this.seatCount) this.seatRobot();
  }

  seatRobot() {
    const id = String(nextRobotId++);
    // The id picks name, picture and wallet together. Id 900001 gives k = 1: the second name and a
    // wallet of 2000 + 350 = "2350.00". Ten robots in a row get ten different names.
    const k = Number(id) % ROBOT_NAMES.length;
    this.seats.push(
      this.seatRecord({
        user_id: id,
        seat_position: this.freePosition(),
        name: ROBOT_NAMES[k],
        profile_pic: AVATARS[k % AVATARS.length],
        wallet: (2000 + k * 350).toFixed(2),
        user_type: '1',
      }),
    );
  }

  leave(userId) {
    const seat = this.seatOf(userId);
    if (!seat) return;
    const player = this.playerOf(userId);
    // The seat goes first, so the pushes caused by the packing below no longer reach the leaver.
    // `player` was looked up separately and stays in the game with its seat.
    this.seats = this.seats.filter((s) => s !== seat);
    // Leaving a running game is packing it; in a declaration it is a wrong one.
    if (player && !player.packed) {
      if (this.phase === 'playing') {
        this.packPlayer(player, player.drawn ? scoring.MIDDLE_DROP : scoring.FIRST_DROP);
        this.afterPack(player);
      } else if (this.phase === 'declaring' && this.game.pendingDeclare?.userId === player.user_id) {
        this.declare(player.user_id, null, true);
      } else if (this.phase === 'declaring') {
        // The turn still belongs to the declarer, so nothing moves on here. If too few players
        // remain, that is found when the declaration is resolved.
        this.packPlayer(player, player.drawn ? scoring.MIDDLE_DROP : scoring.FIRST_DROP);
      } else if (this.phase === 'declare-back' && player.user_id !== this.game.declareUserId && !player.declaredBack) {
        // With no grouping sent, the whole hand counts as deadwood. The game may have been waiting
        // for this player alone, hence the check that follows.
        this.scoreDeclareBack(player, null);
        this.finishIfAllBack();
      }
    }
    if (this.humans().length === 0) this.close();
    else this.trigger();
  }

  // ---- the road of a game -----------------------------------------------------------

  pushAll(event, value) {
    for (const seat of this.humans()) this.push(seat.user_id, event, value);
  }

  trigger() {
    // Carries the current or last game's id, or "call_status" while the table has not dealt yet.
    this.pushAll('trigger', this.game ? this.game.id : 'call_status');
  }

  startWaiting() {
    this.phase = 'waiting';
    log.trace(`table ${this.id} phase waiting`);
    this.countdown('wait', this.timing.waitMs, (s) => this.pushAll('wait_timer', String(s)), () => this.deal());
  }

  deal() {
    if (this.humans().length === 0) return;
    // `startGame` can deal before the "next" clock runs out; left running, that clock would deal
    // again over the new game.
    this.clear('wait');
    this.clear('next');
    const id = this.upcomingGameId;
    this.upcomingGameId = String(nextGameId++);
    const deck = cards.shuffle(cards.twoDecks(), this.random);
    // A test may fix a player's next hand, the card they draw first and the wild card.
    const fixes = this.seats.map((s) => this.switches.hands.get(s.user_id)).filter(Boolean);
    // Used up by this deal, including for seats that had no fix, so the following game is dealt at
    // random.
    for (const seat of this.seats) this.switches.hands.delete(seat.user_id);
    const wanted = fixes.find((f) => f.joker)?.joker;
    // Moved to the front, where the search for the first card that is not a printed joker finds
    // it.
    if (wanted && deck.includes(wanted)) deck.unshift(deck.splice(deck.indexOf(wanted), 1)[0]);
    // The wild card is never a printed joker, and the open card is never a joker.
    const jokerAt = deck.findIndex((c) => !cards.isPrintedJoker(c));
    const joker = deck.splice(jokerAt, 1)[0];
    const wildRank = cards.rankOf(joker);
    const players = this.dealtSeats().map((s) => ({
      user_id: s.user_id,
      seat: s,
      hand: [],
      packed: false,
      drawn: false,
      score: 0,
      groups: null,
      declaredBack: false,
    }));
    // A test may name a player's next hand: those cards come out of the deck first.
    const fixOf = (userId) => fixes.find((f) => f.user === userId);
    // A named card that is not in the deck, such as the one just taken as wild card, is skipped;
    // the deal below makes the hand up to 13.
    for (const p of players) {
      for (const code of fixOf(p.user_id)?.hand ?? []) {
        const at = deck.indexOf(code);
        if (at >= 0) p.hand.push(deck.splice(at, 1)[0]);
      }
    }
    // A fixed first draw is kept out of the deal until that player first draws from the closed pile.
    const draws = new Map();
    for (const f of fixes) if (f.draw && deck.includes(f.draw)) draws.set(f.user, deck.splice(deck.indexOf(f.draw), 1)[0]);
    // One card each per round. Players whose fixed hand is already full are passed over, so a
    // partly fixed hand just gets the cards it lacks.
    for (let i = 0; i < HAND_SIZE; i++) for (const p of players) if (p.hand.length < HAND_SIZE) p.hand.push(deck.shift());
    const openAt = deck.findIndex((c) => !cards.isJoker(c, wildRank));
    // `splice` returns an array, so the open pile starts as a list of one card. Index 0 is its top
    // from here on: discards are unshifted and draws shifted.
    const open = deck.splice(openAt, 1);
    this.game = {
      id,
      players,
      closed: deck,
      open,
      joker,
      wildRank,
      turn: '',
      drawnCard: null,
      deadline: 0,
      lastCard: null,
      moveId: 1,
      declare: false,
      declareUserId: '',
      winner: '',
      finishCard: null,
      pendingDeclare: null,
      fixedDraws: draws,
      // A fixed deal is a test's set-up: the robots may not declare (and use it up) before a player has moved.
      robotsHeld: fixes.length > 0,
      dealt: false,
      status: 1,
    };
    // The phase must be "playing" before the first turn starts, as both the turn clock and the
    // robot's move return early in any other phase.
    this.phase = 'playing';
    log.trace(`table ${this.id} phase playing`);
    const first = this.firstPlayer();
    this.pushAll('start_draw', JSON.stringify(first.draw));
    this.startTurn(first.player);
    this.trigger();
  }

  // The last game's winner plays first; otherwise every player draws a card and
  // the highest plays first.
  firstPlayer() {
    const g = this.game;
    const winner = g.players.find((p) => p.user_id === this.lastWinner);
    if (winner) {
      return {
        player: winner,
        draw: { game_id: g.id, cards: [], winner: winner.user_id, reason: 'last_winner', name: winner.seat.name },
      };
    }
    // A separate shuffled pack, so this draw takes nothing from the cards already dealt.
    const deck = cards.shuffle(cards.twoDecks().filter((c) => !cards.isPrintedJoker(c)), this.random);
    const drawn = g.players.map((p, i) => ({ user_id: p.user_id, name: p.seat.name, card: deck[i] }));
    // Rank decides and suit breaks ties. An ace counts 14, so the last suit's ace is 14 x 4 + 0 =
    // 56 and still beats the first suit's king at 13 x 4 + 3 = 55. Two equal cards leave the
    // earlier player ahead.
    const value = (c) => (cards.rankOf(c) === 1 ? 14 : cards.rankOf(c)) * 4 + (3 - cards.SUITS.indexOf(cards.suitOf(c)));
    let best = 0;
    for (let i = 1; i < drawn.length; i++) if (value(drawn[i].card) > value(drawn[best].card)) best = i;
    const player = g.players[best];
    return { player, draw: { game_id: g.id, cards: drawn, winner: player.user_id, reason: 'draw', name: player.seat.name } };
  }

  playerOf(userId) {
    return this.game?.players.find((p) => p.user_id === String(userId)) ?? null;
  }

  active() {
    return this.game ? this.game.players.filter((p) => !p.packed) : [];
  }

  /**
   * Starts a player's turn with nothing drawn. The deadline is stored beside the countdown so that
   * `inTurn` can refuse a late request even if the timer has not fired yet.
   */
  startTurn(player) {
    const g = this.game;
    g.turn = player.user_id;
    g.drawnCard = null;
    g.deadline = Date.now() + this.timing.turnMs;
    this.countdown('turn', this.timing.turnMs, (s) => this.pushAll('rummy_timer', String(s)), () => this.timeOut());
    if (player.seat.user_type === '1') {
      // At most a third of the turn. With the second step in `robotMove` capped the same way, a
      // robot's delays use no more than two thirds of its time.
      this.after('robot', Math.min(this.timing.robotMs, Math.floor(this.timing.turnMs / 3)), () => this.robotMove(player));
    }
  }

  stopTurn() {
    this.clear('turn');
    this.clear('robot');
  }

  nextTurn() {
    const g = this.game;
    this.stopTurn();
    const active = this.active();
    // The last unpacked player wins without declaring. With nobody left the winner is an empty id,
    // which matches no player.
    if (active.length < 2) return this.finish(active[0]?.user_id ?? '');
    const order = g.players;
    const at = order.findIndex((p) => p.user_id === g.turn);
    // Searches from the place after the current turn and wraps round: with 3 players and the turn
    // at index 2, it tries 0, then 1. Packed players stay in the list, so the index is found even
    // when the current player has just packed.
    for (let k = 1; k <= order.length; k++) {
      const p = order[(at + k) % order.length];
      if (!p.packed) return this.startTurn(p);
    }
  }

  // Before a draw the turn passes; after one the drawn card goes back out.
  timeOut() {
    const g = this.game;
    if (!g || this.phase !== 'playing') return;
    const player = this.playerOf(g.turn);
    if (player && g.drawnCard !== null) this.discard(player, g.drawnCard);
    this.nextTurn();
    this.trigger();
  }

  /**
   * The shared gate for moves in a turn: a refusal text, or null when the player may act.
   */
  inTurn(userId) {
    const g = this.game;
    if (!g || this.phase !== 'playing') return 'No game is running';
    const player = this.playerOf(userId);
    if (!player || player.packed) return 'You are not playing this game';
    if (g.turn !== player.user_id) return 'It is not your turn';
    if (Date.now() > g.deadline) return 'Your turn is over';
    return null;
  }

  refill() {
    const g = this.game;
    // Needs at least two open cards: the top one stays in view and the rest become the new closed
    // pile.
    if (g.closed.length > 0 || g.open.length < 2) return;
    g.closed = cards.shuffle(g.open.slice(1), this.random);
    g.open = g.open.slice(0, 1);
  }

  takeCard(player, fromOpen) {
    const g = this.game;
    const fixed = fromOpen ? undefined : g.fixedDraws.get(player.user_id);
    if (fixed) g.fixedDraws.delete(player.user_id);
    // `drawnCard` records what came in this turn, so a timeout can throw that same card back.
    // `drawn` stays true for the rest of the game and makes a later pack cost 40 rather than 20.
    const card = fromOpen ? g.open.shift() : (fixed ?? g.closed.shift());
    player.hand.push(card);
    player.drawn = true;
    g.dealt = true;
    g.drawnCard = card;
    g.lastCard = {
      id: String(g.moveId++),
      game_id: g.id,
      user_id: player.user_id,
      card,
      packed: '0',
      is_drop_card: fromOpen ? '1' : '0',
      added_date: now(),
      updated_date: now(),
      isDeleted: '0',
    };
    return card;
  }

  drawRefusal(userId) {
    const why = this.inTurn(userId);
    if (why) return why;
    // The length check matters as well as `drawnCard`: 14 cards in hand always mean a discard is
    // due.
    if (this.game.drawnCard !== null || this.playerOf(userId).hand.length > HAND_SIZE) return 'You have drawn already';
    return null;
  }

  getCard(userId) {
    const why = this.drawRefusal(userId);
    if (why) return refusal(why, { card: [] });
    this.refill();
    if (this.game.closed.length === 0) return refusal('The closed pile is empty', { card: [] });
    const card = this.takeCard(this.playerOf(userId), false);
    this.trigger();
    return { message: 'Success', code: 200, card: [{ cards: card }] };
  }

  getDropCard(userId) {
    const why = this.drawRefusal(userId);
    if (why) return refusal(why, { card: [] });
    const top = this.game.open[0];
    if (top === undefined) return refusal('The open pile is empty', { card: [] });
    if (cards.isJoker(top, this.game.wildRank)) return refusal('A joker cannot be taken from the open pile', { card: [] });
    const g = this.game;
    const card = this.takeCard(this.playerOf(userId), true);
    this.trigger();
    return { message: 'Success', code: 200, card: [{ id: g.lastCard.id, card }] };
  }

  discard(player, card) {
    // The card must be in the hand. For a missing card `indexOf` gives -1, and `splice` would then
    // remove the last card instead.
    const at = player.hand.indexOf(card);
    player.hand.splice(at, 1);
    this.game.open.unshift(card);
    this.game.drawnCard = null;
  }

  // A discard whose hand text lists the 13 other cards is the finish card of a
  // declaration: the turn stays, and "declare" or "wrong-delclare" must follow.
  dropCard(userId, code, handText) {
    const why = this.inTurn(userId);
    if (why) return refusal(why);
    const g = this.game;
    const player = this.playerOf(userId);
    const card = cards.normal(code);
    if (g.drawnCard === null || player.hand.length <= HAND_SIZE) return refusal('Draw a card first');
    if (!player.hand.includes(card)) return refusal('You do not hold that card');
    if (player.seat.user_type !== '1') g.robotsHeld = false;
    const groups = scoring.parseHandText(handText);
    // Only the number of cards is looked at here; whether they are the player's own and form valid
    // groups is judged in `declare`.
    if (groups && scoring.countOf(groups) === HAND_SIZE) {
      player.hand.splice(player.hand.indexOf(card), 1);
      g.drawnCard = null;
      g.finishCard = card;
      g.pendingDeclare = { userId: player.user_id, groups };
      this.phase = 'declaring';
      log.trace(`table ${this.id} phase declaring`);
      this.stopTurn();
      // If no final hand text arrives in time, the declaration is closed as a wrong one, so the
      // table cannot stay stopped.
      this.after('declare', this.timing.declareMs, () => this.declare(player.user_id, null, true));
      this.trigger();
      return { message: 'Success', code: 200 };
    }
    // Kept for display in the results. The reply falls back to showing the hand as one group when
    // the counts differ.
    if (groups) player.groups = groups;
    this.discard(player, card);
    this.nextTurn();
    this.trigger();
    return { message: 'Success', code: 200 };
  }

  declare(userId, handText, wrong) {
    const g = this.game;
    if (!g || this.phase !== 'declaring' || g.pendingDeclare?.userId !== String(userId)) {
      return refusal('There is no declaration of yours to finish');
    }
    this.clear('declare');
    const player = this.playerOf(userId);
    // A hand text sent now replaces the one from the discard; if it is missing or unreadable, the
    // earlier grouping stands.
    const groups = scoring.parseHandText(handText) ?? g.pendingDeclare.groups;
    g.pendingDeclare = null;
    const valid = !wrong && scoring.holdsExactly(groups, player.hand) && scoring.judge(groups, g.joker).valid;
    if (!valid) {
      // The finish card goes out like any discard; the game goes on without the player.
      g.open.unshift(g.finishCard);
      g.finishCard = null;
      player.groups = groups;
      this.packPlayer(player, scoring.WRONG_DECLARE);
      // Must come before `nextTurn`: that call may end the game and set the phase to "results",
      // which a later assignment would overwrite.
      this.phase = 'playing';
      log.trace(`table ${this.id} phase playing`);
      this.nextTurn();
      this.trigger();
      return { message: 'Wrong declaration', code: 200 };
    }
    player.groups = groups;
    player.score = 0;
    g.declare = true;
    g.declareUserId = player.user_id;
    g.winner = player.user_id;
    this.phase = 'declare-back';
    log.trace(`table ${this.id} phase declare-back`);
    // Robots answer at once. If they are the only opponents left, the game finishes here without
    // starting the declare-back clock.
    for (const p of this.active()) {
      if (p === player || p.seat.user_type !== '1') continue;
      p.groups = robots.arrange(p.hand, g.joker);
      this.scoreDeclareBack(p, p.groups);
    }
    if (!this.finishIfAllBack()) this.after('declare-back', this.timing.declareBackMs, () => this.finish(g.winner));
    this.trigger();
    return { message: 'Success', code: 200 };
  }

  scoreDeclareBack(player, groups) {
    const g = this.game;
    // Set even when the grouping is unusable, so each player gets one answer. A hand text that
    // does not match the hand exactly earns no credit for its sequences and scores as deadwood, up
    // to 80.
    player.declaredBack = true;
    if (groups && scoring.holdsExactly(groups, player.hand)) {
      player.groups = groups;
      player.score = scoring.penalty(groups, g.joker);
    } else {
      player.score = scoring.deadwood(player.hand, g.joker);
    }
  }

  finishIfAllBack() {
    const g = this.game;
    // Packed players are not waited for, as their score was fixed when they packed.
    if (this.active().some((p) => p.user_id !== g.declareUserId && !p.declaredBack)) return false;
    this.finish(g.winner);
    return true;
  }

  declareBack(userId, handText) {
    const g = this.game;
    const player = this.playerOf(userId);
    if (!g || this.phase !== 'declare-back') return refusal('Nobody has declared');
    if (!player || player.packed || player.user_id === g.declareUserId) return refusal('You have nothing to declare back');
    if (player.declaredBack) return refusal('You have declared back already');
    this.scoreDeclareBack(player, scoring.parseHandText(handText));
    if (!this.finishIfAllBack()) this.trigger();
    return { message: 'Success', code: 200 };
  }

  /**
   * Fixes the penalty that `settle` will charge, but leaves the turn alone; the caller must move
   * it on. A card drawn this turn stays in the hand.
   */
  packPlayer(player, points) {
    player.packed = true;
    player.score = points;
    if (this.game.turn === player.user_id && this.game.drawnCard !== null) {
      this.game.drawnCard = null;
    }
  }

  afterPack(player) {
    // A player can leave outside their turn. The turn then stays where it is, unless just one
    // player remains and the game has to end.
    if (this.game.turn === player.user_id || this.active().length < 2) this.nextTurn();
  }

  pack(userId, handText) {
    const why = this.inTurn(userId);
    if (why) return refusal(why);
    const player = this.playerOf(userId);
    const groups = scoring.parseHandText(handText);
    if (groups && scoring.holdsExactly(groups, player.hand)) player.groups = groups;
    this.packPlayer(player, player.drawn ? scoring.MIDDLE_DROP : scoring.FIRST_DROP);
    this.afterPack(player);
    this.trigger();
    return { message: 'Success', code: 200 };
  }

  finish(winnerId) {
    const g = this.game;
    // Several paths can end a game; this stops a second call from paying the result twice.
    if (!g || this.phase === 'results') return;
    this.stopTurn();
    this.clear('declare');
    this.clear('declare-back');
    g.winner = winnerId;
    g.status = 2;
    this.phase = 'results';
    log.trace(`table ${this.id} phase results`);
    // Money and scores are settled before the trigger below, so a status read in answer to it
    // already shows them.
    this.settle(winnerId);
    this.lastWinner = winnerId;
    this.afterResults();
    this.trigger();
  }

  // Every seat is dealt on a points table.
  dealtSeats() {
    return this.seats;
  }

  afterResults() {
    this.after('next', this.timing.nextGameMs, () => this.deal());
  }

  // Points to money: each loser pays points x point value, the winner takes it all.
  settle(winnerId) {
    const g = this.game;
    const pointValue = this.row.point_value;
    let pot = 0;
    for (const p of g.players) {
      // Packed players keep their drop or wrong-declare penalty and those who declared back keep
      // that score. Anyone else, such as a player whose time ran out, pays for the whole hand.
      if (p.user_id === winnerId) p.score = 0;
      else if (!p.packed && !p.declaredBack) p.score = scoring.deadwood(p.hand, g.joker);
      pot += p.score;
      this.totals.set(p.user_id, (this.totals.get(p.user_id) ?? 0) + p.score);
    }
    // Exact hundredths: points x the point value, a win into the winning balance, a loss taken from the
    // sub-balances in the ledger's order (unutilized, winning, bonus); robots keep their seat wallets.
    const perPoint = money.parse(pointValue || '0') ?? 0;
    for (const p of g.players) {
      // With losers on 20 and 45 points and 10 hundredths a point, the pot is 65: the winner gets
      // 650 and the losers -200 and -450, which adds up to zero.
      const cents = (p.user_id === winnerId ? pot : -p.score) * perPoint;
      p.win = money.format(cents);
      if (p.seat.account) this.moveAccountMoney(p.seat.account, cents, g.id);
      else p.seat.wallet = money.format((money.parse(p.seat.wallet || '0') ?? 0) + cents);
      // The seat's own wallet text is brought level with the account after the movement.
      if (p.seat.account) p.seat.wallet = p.seat.account.wallet;
      // The local server takes no commission on a points game.
      if (p.seat.account) {
        history.record('point_rummy', p.user_id, {
          game_id: String(g.id),
          action: p.user_id === winnerId ? 'won' : p.packed ? 'packed' : 'lost',
          amount: String(p.score),
          user_amount: p.win,
          comission_amount: '0.00',
        });
      }
    }
  }

  // A points result on a player's account, as ledger movements "point_rummy". A loss larger than the
  // account holds takes what is there (the table never makes a balance negative).
  moveAccountMoney(account, cents, gameId) {
    // A booking that fails is logged and not passed on, so the remaining players are still settled
    // and the next game is still scheduled.
    try {
      if (cents > 0) ledger.credit(account, 'winning_wallet', cents, 'point_rummy', gameId);
      else if (cents < 0) {
        const held = ledger.SUB_BALANCES.reduce((sum, key) => sum + ledger.balanceOf(account, key), 0);
        // A loss of 450 against 300 held takes 300 and logs the difference; with nothing held, no
        // movement is booked.
        const taken = Math.min(-cents, held);
        if (taken < -cents) log.warn(`table ${this.id}: ${account.id} held ${money.format(held)} of a ${money.format(-cents)} loss`);
        if (taken > 0) ledger.debitWallet(account, taken, 'point_rummy', gameId);
      }
    } catch (err) {
      log.error(`table ${this.id}: the result of ${account.id} was not booked: ${err.message}`);
    }
  }

  startGame(userId) {
    if (!this.seatOf(userId)) return { message: 'You are not at this table', game_id: 0, table_amount: '0', code: 403 };
    // Asking to start while results are showing deals at once instead of waiting for the clock,
    // and the reply then names the new game.
    if (this.phase === 'results') this.deal();
    const id = this.game && this.phase !== 'results' ? this.game.id : this.upcomingGameId;
    return { message: 'Success', game_id: Number(id), table_amount: this.row.boot_value, code: 200 };
  }

  myCards(userId) {
    const player = this.playerOf(userId);
    if (!player || player.hand.length === 0) return { cards: [], message: 'No cards', code: 406 };
    return {
      cards: player.hand.map((card, i) => ({ id: String(i + 1), card, card_group: '0' })),
      message: 'Success',
      code: 200,
    };
  }

  // ---- robots ------------------------------------------------------------------

  robotMove(player) {
    const g = this.game;
    if (!g || this.phase !== 'playing' || g.turn !== player.user_id) return;
    const fromOpen = robots.wantsOpenCard(player.hand, g.open[0], g.wildRank);
    const reply = fromOpen ? this.getDropCard(player.user_id) : this.getCard(player.user_id);
    // A refused draw needs no handling here: the turn clock is still running and will pass the
    // turn.
    if (reply.code !== 200) return;
    this.after('robot', Math.min(Math.floor(this.timing.robotMs / 2), Math.floor(this.timing.turnMs / 3)), () => {
      // The delay leaves time for the table to change, so the same game, turn and phase are
      // checked again before acting.
      if (this.game !== g || g.turn !== player.user_id || this.phase !== 'playing') return;
      const plan = g.robotsHeld ? null : robots.declaration(player.hand, g.joker);
      if (plan) {
        // A declaration takes two calls, as for a player: the discard with 13 grouped cards opens
        // it, and `declare` with the same groups completes it.
        this.dropCard(player.user_id, plan.discard, robots.handText(plan.groups));
        this.declare(player.user_id, robots.handText(plan.groups), false);
        return;
      }
      // "[]" parses to no groups, so the count is 0 and this is treated as an ordinary discard.
      this.dropCard(player.user_id, robots.pickDiscard(player.hand, g.wildRank), '[]');
    });
  }
}

module.exports = { Table, HAND_SIZE };
