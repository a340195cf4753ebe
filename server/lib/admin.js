'use strict';

const path = require('node:path');
const { staticDir, fieldNames } = require('./http');
const { servePictures } = require('./pictures');
const accounts = require('./accounts');

const PUBLIC = path.join(__dirname, '..', 'public', 'admin');

// Routes of the admin REST host. The /api/ key check and body parsing are
// already in front of every /api/ route (see index.js).
module.exports = function registerAdmin(app, ctx) {
  app.get('/terms-conditions', (req, res) => res.sendFile('terms-conditions.html', { root: PUBLIC }));
  app.get('/privacy-policy', (req, res) => res.sendFile('privacy-policy.html', { root: PUBLIC }));

  // Pictures the client downloads by URL: post images, lobby banners, avatars.
  app.use(servePictures);
  for (const dir of ['/data/post', '/uploads/banner', '/uploads/images']) {
    app.use(dir, staticDir(path.join(PUBLIC, dir)));
  }
  require('./content')(app); // downloadable scene content: catalogue and files, no key

  app.post('/api/ping', (req, res) => {
    res.json({ code: 200, message: 'pong', fields: fieldNames(req) });
  });

  // Sign-in, guest, sign-up, OTP, password reset, install referral.
  require('./auth-routes')(app, ctx);

  // Any pair but that of the latest sign-in answers 411: the client then takes
  // the account as signed in on another device.
  app.post(
    '/api/User/profile',
    accounts.requireSession(411, 'Your account is signed in on another device'),
    (req, res) => {
      if (req.body.fcm !== undefined) req.account.fcm = req.body.fcm;
      if (req.body.app_version !== undefined) req.account.app_version = req.body.app_version;
      res.json(accounts.loginReply(req.account, ctx, 'Success'));
    },
  );

  require('./lobby').registerLobby(app);
  require('./profile-forms').registerProfileForms(app);
  require('./deposit').registerDeposit(app, ctx);
  require('./withdraw').registerWithdraw(app); // withdrawals, their log, the statement
  require('./referral').register(app, ctx); // own code, invite pop-up, earnings
  require('./support').registerSupport(app); // inbox, tickets, welcome bonus
  require('./tablelists').registerTableLists(app);
  require('./rummy').registerRoutes(app);
  require('./teenpatti').registerRoutes(app); // the teen patti list, private, custom and status routes
  require('./ludo').registerRoutes(app); // the online ludo list and status
  require('./history').register(app, 'admin');
  require('./betting').registerRoutes(app, 'admin');
  require('./slot').registerRoutes(app); // the server-paid slot's spin and payout
  require('./aviator').registerAdminRoutes(app);
  require('./poker').registerRoutes(app);

  app.post('/api/user/setting', accounts.requireSession(), (req, res) => {
    res.json(accounts.settingsReply(req.account, ctx));
  });

  app.post('/api/User/wallet', accounts.requireSession(), (req, res) => {
    res.json(accounts.walletReply(req.account));
  });

  return ctx;
};
